using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Ui;

/// <summary>A text label. <see cref="FontSize"/> is in reference pixels and scales with the canvas.</summary>
public class Text : Graphic
{
    string _value = "";
    readonly List<TextRun> _runs = new(4);
    bool _runsDirty = true;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (value == _value) return;
            _value = value;
            _runsDirty = true;
        }
    }

    public float FontSize { get; set; } = 48f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Bold { get; set; }
    public bool Outline { get; set; }

    /// <summary>
    /// Shrinks the label (down to half its size) so it stays inside its rectangle, with a little
    /// room at the sides, rather than spilling over: the same label holds texts of every language.
    /// </summary>
    public bool BestFit { get; set; }

    /// <summary>
    /// Whether words wrap onto further lines (a body of text); a title or a button's caption is one
    /// line, and a best-fit one shrinks to keep it one.
    /// </summary>
    public bool Wrap { get; set; } = true;
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.8f);

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth { get; set; } = 4f;

    /// <summary>Labels let the pointer through by default, so a caption never swallows a tap.</summary>
    public override bool RaycastTarget { get; set; }

    /// <summary>The text split into styled runs; rebuilt only when <see cref="Value"/> changed.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runsDirty)
            {
                _runs.Clear();
                BuildRuns(_value, _runs);
                _runsDirty = false;
            }
            return _runs;
        }
    }

    /// <summary>The text without any markup.</summary>
    public string PlainText
    {
        get
        {
            var runs = Runs;
            if (runs.Count == 1) return runs[0].Value;
            var sb = new System.Text.StringBuilder();
            for (var i = 0; i < runs.Count; i++) sb.Append(runs[i].Value);
            return sb.ToString();
        }
    }

    protected virtual void BuildRuns(string value, List<TextRun> runs)
    {
        if (value.Length > 0) runs.Add(new TextRun(value));
    }
}
