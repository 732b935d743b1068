using System.Numerics;
using Keykeepers.Platform.Ui;
using Raylib_cs;
using Color = Keykeepers.Platform.Rendering.Color;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// A label broken into positioned pieces: runs split at line breaks, words wrapped to the
/// rectangle's width, lines aligned. Built once per change of text, size or width, so drawing
/// a label allocates nothing.
/// </summary>
public sealed class TextLayout
{
    const float LineSpacing = 1.12f;

    readonly List<Piece> _pieces = new();
    readonly List<float> _lineWidths = new();
    readonly List<float> _lineHeights = new();
    FontSpan[] _spans = new FontSpan[4];
    const float FitWidth = 0.9f;
    const float FitStep = 0.92f;
    const int FitSteps = 9;

    string? _source;
    float _scale, _width, _height;
    bool _bold, _fit, _wrap;

    /// <summary>Lines of the last layout.</summary>
    public int Lines => _lineHeights.Count;

    public IReadOnlyList<Piece> Pieces => _pieces;
    public Vector2 Size { get; private set; }

    /// <summary>Whether the layout must be rebuilt for this label at this pixel scale and width.</summary>
    public bool IsStale(Text text, float scale, float width, float height) =>
        !ReferenceEquals(_source, text.Value) || _scale != scale || _width != width || _bold != text.Bold
        || _fit != text.BestFit || (text.BestFit && _height != height) || _wrap != text.Wrap;

    /// <summary>Lays the label out at <paramref name="scale"/>; a best-fit label steps down until it fits the rectangle.</summary>
    public void Build(Text text, float scale, float width, float height, FontSet fonts)
    {
        _source = text.Value;
        _scale = scale;
        _width = width;
        _height = height;
        _bold = text.Bold;
        _fit = text.BestFit;
        _wrap = text.Wrap;
        var s = scale;
        for (var step = 0; ; step++)
        {
            Lay(text, s, !text.Wrap ? float.PositiveInfinity : text.BestFit ? width * FitWidth : width, fonts);
            if (!text.BestFit || step >= FitSteps || (Size.X <= width * FitWidth && Size.Y <= height)) break;
            s *= FitStep;
        }
    }

    void Lay(Text text, float scale, float width, FontSet fonts)
    {
        _pieces.Clear();
        _lineWidths.Clear();
        _lineHeights.Clear();
        var cursor = 0f;
        var line = 0;
        _lineWidths.Add(0);
        _lineHeights.Add(text.FontSize * scale);
        var runs = text.Runs;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = (run.Size ?? text.FontSize) * scale;
            var bold = run.Bold || text.Bold;
            var spans = fonts.Split(run.Value, ref _spans);
            for (var p = 0; p < spans; p++)
            {
                var span = _spans[p];
                var value = span.Length == run.Value.Length ? run.Value : run.Value.Substring(span.Start, span.Length);
                var font = fonts.For(bold, span.Face);
                var segments = value.Split('\n');
                for (var s = 0; s < segments.Length; s++)
                {
                    if (s > 0) NewLine(ref line, ref cursor, size);
                    foreach (var word in Words(segments[s]))
                    {
                        var measured = Raylib.MeasureTextEx(font, word, size, 0).X;
                        if (cursor > 0 && cursor + measured > width && word.Trim().Length > 0) NewLine(ref line, ref cursor, size);
                        if (cursor == 0 && line > 0 && word.Trim().Length == 0) continue;
                        _pieces.Add(new Piece(word, new Vector2(cursor, line), size, run.Color, bold, span.Face));
                        cursor += measured;
                        _lineWidths[line] = cursor;
                        _lineHeights[line] = MathF.Max(_lineHeights[line], size);
                    }
                }
            }
        }
        Place(text.Alignment);
    }

    void NewLine(ref int line, ref float cursor, float size)
    {
        line++;
        cursor = 0;
        _lineWidths.Add(0);
        _lineHeights.Add(size);
    }

    /// <summary>
    /// Words with their trailing spaces, so wrapping never splits inside one. Chinese and Japanese
    /// write no spaces, so a line may break after any of their characters, except before closing
    /// punctuation (、。！) which stays with the character it follows.
    /// </summary>
    public static IEnumerable<string> Words(string segment)
    {
        var start = 0;
        for (var i = 0; i < segment.Length; i++)
        {
            var next = i + 1 < segment.Length ? segment[i + 1] : '\0';
            var breakAfter = segment[i] == ' ' ? next != ' ' : IsIdeographic(segment[i]) && !IsClosing(next) && next != ' ';
            if (!breakAfter || i + 1 >= segment.Length) continue;
            yield return segment[start..(i + 1)];
            start = i + 1;
        }
        if (start < segment.Length) yield return segment[start..];
    }

    /// <summary>Kana, CJK ideographs, and full-width forms and punctuation: scripts that break between characters.</summary>
    static bool IsIdeographic(char c) =>
        c is >= '\u3000' and <= '\u30FF' or >= '\u3400' and <= '\u4DBF' or >= '\u4E00' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    static bool IsClosing(char c) => c is '、' or '。' or '，' or '．' or '！' or '？' or '：' or '；' or '」' or '』' or '）' or '…' or 'ー';

    /// <summary>Turns (x, line index) into offsets from the block's top left, aligning each line.</summary>
    void Place(TextAlignment alignment)
    {
        var column = (int)alignment % 3;
        var tops = new float[_lineHeights.Count];
        var height = 0f;
        var widest = 0f;
        for (var l = 0; l < _lineHeights.Count; l++)
        {
            tops[l] = height;
            height += _lineHeights[l] * (l == _lineHeights.Count - 1 ? 1f : LineSpacing);
            widest = MathF.Max(widest, _lineWidths[l]);
        }
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            var l = (int)p.Offset.Y;
            var shift = (widest - _lineWidths[l]) * column * 0.5f;
            // Smaller runs sit on the line's baseline rather than its top.
            var drop = (_lineHeights[l] - p.Size) * 0.8f;
            _pieces[i] = p with { Offset = new Vector2(p.Offset.X + shift, tops[l] + drop) };
        }
        Size = new Vector2(widest, height);
    }

    public readonly record struct Piece(string Value, Vector2 Offset, float Size, Color? Color, bool Bold, int Face);
}
