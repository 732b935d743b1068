using System.Globalization;

namespace Keykeepers.Game.Presentation;

/// <summary>
/// The texts of the whole numbers 0 … <see cref="Max"/>, made once, so a counter that changes during
/// play shows a number without making its text; numbers outside the range are written out each time.
/// </summary>
public sealed class NumberLabels
{
    readonly string[] _texts;

    public NumberLabels(int max)
    {
        _texts = new string[Math.Max(max, 0) + 1];
        for (var i = 0; i < _texts.Length; i++) _texts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    public int Max => _texts.Length - 1;

    public string Of(int n) => (uint)n < (uint)_texts.Length ? _texts[n] : n.ToString(CultureInfo.InvariantCulture);
}
