namespace Keykeepers.Platform.Ui;

/// <summary>A label that reads a small markup: &lt;color=#RRGGBB[AA]&gt;, &lt;b&gt; and &lt;size=n&gt;, nested.</summary>
public sealed class RichText : Text
{
    protected override void BuildRuns(string value, List<TextRun> runs) => RichTextParser.Parse(value, runs);
}
