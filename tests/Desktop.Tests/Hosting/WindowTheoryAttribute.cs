namespace Keykeepers.Desktop.Tests;

/// <summary>A table of cases that need a real window: skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.Xvfb == null) Skip = "Xvfb is not on PATH (install xvfb and a Mesa GL driver to run window tests)";
    }
}
