namespace Keykeepers.Backend.Tests.Support;

/// <summary>A fact that is skipped, with the reason, on a machine without Chromium.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Find() is null)
            Skip = $"Chromium not found: install it (apt-get install chromium) or set {Chromium.Setting} to its path.";
    }
}
