using System.Text;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Which characters the host can draw. The window host fills <see cref="Covers"/> from the fonts
/// it found; headless runs and tests leave it unset, and then everything counts as drawable.
/// </summary>
public sealed class GlyphCoverage
{
    public Func<int, bool>? Covers { get; set; }

    public bool CanDraw(string text)
    {
        var covers = Covers;
        if (covers == null) return true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune)) continue;
            if (!covers(rune.Value)) return false;
        }
        return true;
    }
}
