namespace Keykeepers.Desktop.Tests;

/// <summary>A table of cases that need a real window: skipped, with the reason, where xvfb-run is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.XvfbRun == null) Skip = "xvfb-run is not on PATH (install xvfb, xauth and a Mesa GL driver to run window tests)";
    }
}
