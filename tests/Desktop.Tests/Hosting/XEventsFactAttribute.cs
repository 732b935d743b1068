namespace Keykeepers.Desktop.Tests;

/// <summary>A test that sends real X events to the game's window: skipped, with the reason, where Xvfb or xdotool is missing.</summary>
public sealed class XEventsFactAttribute : FactAttribute
{
    public XEventsFactAttribute()
    {
        if (Xvfb == null || Xdotool == null) Skip = "Xvfb or xdotool is not on PATH (install xvfb and xdotool to run the window input tests)";
    }

    public static string? Xvfb => WindowFactAttribute.Xvfb;
    public static string? Xdotool => WindowFactAttribute.FindOnPath("xdotool");
}
