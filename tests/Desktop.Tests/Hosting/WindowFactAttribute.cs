namespace Keykeepers.Desktop.Tests;

/// <summary>A test that needs a real window: skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Xvfb == null) Skip = "Xvfb is not on PATH (install xvfb and a Mesa GL driver to run window tests)";
    }

    public static string? Xvfb => FindOnPath("Xvfb");

    public static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
