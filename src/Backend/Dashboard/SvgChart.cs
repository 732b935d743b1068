/*
 * Draws bar, line, funnel and interval charts as SVG strings. Bars and Lines share a frame: Open
 * starts the element, NiceMax picks the scale, Axis draws the grid and XLabels the labels, and all
 * of them must use the same maximum and slot width to line up. Funnel and Intervals grow with
 * their number of rows and so write their own opening tag. Numbers go through F and text through E
 * before they reach the markup.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Keykeepers.Backend.Dashboard;

/// <summary>
/// Charts drawn here, on the server, as inline SVG: the page needs no script and nothing from the network.
/// A chart is 400 units wide and scales to its box, so its 12-unit text stays readable from a 390-pixel
/// phone to a 1280-pixel screen. Every bar and point carries a title with its exact value.
/// </summary>
public static class SvgChart
{
    /// <summary>
    /// The margins leave a plot of 352 by 152 units. SVG's y axis points down, so heights are
    /// subtracted from the bottom edge, Top + PlotHeight.
    /// </summary>
    const double Width = 400, Height = 190, Left = 40, Right = 8, Top = 14, Bottom = 24;
    const double PlotWidth = Width - Left - Right, PlotHeight = Height - Top - Bottom;

    /// <summary>
    /// Values holds one entry per label, with null for no value. Color is written into the markup
    /// unencoded, so it must be a plain colour value.
    /// </summary>
    public sealed record Series(string Name, string Color, IReadOnlyList<double?> Values);

    /// <summary>
    /// SVG needs a decimal point, which some cultures would write as a comma.
    /// </summary>
    public static string F(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Used for attributes as well as text, so quotes have to be encoded too.
    /// </summary>
    static string E(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Leaves the element open; the caller appends the closing tag.
    /// </summary>
    static StringBuilder Open(string label) => new StringBuilder()
        .Append(CultureInfo.InvariantCulture, $"<svg class=\"chart\" viewBox=\"0 0 {F(Width)} {F(Height)}\" role=\"img\" aria-label=\"{E(label)}\">");

    /// <summary>Vertical bars, stacked when there are several series (all the same length as <paramref name="labels"/>).</summary>
    public static string Bars(string label, IReadOnlyList<string> labels, IReadOnlyList<Series> series, Func<double, string> format)
    {
        var svg = Open(label);
        // The scale follows the height of the whole stack, since the largest single series would
        // let stacks run out of the plot.
        var totals = labels.Select((_, i) => series.Sum(s => s.Values[i] ?? 0)).ToList();
        // An empty chart counts as 0, which NiceMax turns into 1, so the division by max below is
        // sound.
        var max = NiceMax(totals.DefaultIfEmpty(0).Max());
        Axis(svg, max, format);
        var slot = PlotWidth / Math.Max(1, labels.Count);
        // Three quarters of the slot, between 1 and 40 units. 30 days give slots of 11.73 and bars
        // of 8.8; 366 days give slots of 0.96, where the minimum of 1 keeps bars visible.
        var barWidth = Math.Max(1, Math.Min(slot * 0.75, 40));
        for (var i = 0; i < labels.Count; i++)
        {
            var x = Left + i * slot + (slot - barWidth) / 2;
            var y = Top + PlotHeight;
            foreach (var s in series)
            {
                var value = s.Values[i] ?? 0;
                var h = PlotHeight * value / max;
                // A rect is placed by its top edge, so y moves up before drawing, and the next
                // series then stands on this one. Values must not be negative.
                y -= h;
                svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(barWidth)}\" height=\"{F(h)}\" fill=\"{s.Color}\">")
                    .Append(CultureInfo.InvariantCulture, $"<title>{E(labels[i])} {E(s.Name)}: {E(format(value))}</title></rect>");
            }
        }
        XLabels(svg, labels, slot);
        return svg.Append("</svg>").ToString();
    }

    /// <summary>Lines over the same x labels; a null value breaks the line (a day still to come).</summary>
    public static string Lines(string label, IReadOnlyList<string> labels, IReadOnlyList<Series> series, Func<double, string> format, double? fixedMax = null)
    {
        var svg = Open(label);
        // A fixed maximum must be above 0, because heights are divided by it. Otherwise the
        // largest value of all series sets one common scale.
        var max = fixedMax ?? NiceMax(series.SelectMany(s => s.Values).Where(v => v is not null).Select(v => v!.Value).DefaultIfEmpty(0).Max());
        Axis(svg, max, format);
        var slot = PlotWidth / Math.Max(1, labels.Count);
        foreach (var s in series)
        {
            var path = new StringBuilder();
            // Tells whether the line is being continued. The values 1, 2, null, 3 give M, L, M, so
            // no stroke crosses the gap.
            var pen = false;
            for (var i = 0; i < labels.Count; i++)
            {
                if (s.Values[i] is not { } value)
                {
                    pen = false;
                    continue;
                }
                var x = Left + i * slot + slot / 2;
                // Values above a fixed maximum are drawn at the top edge, while the title still
                // gives the real one.
                var y = Top + PlotHeight - PlotHeight * Math.Min(value, max) / max;
                path.Append(pen ? " L" : " M").Append(F(x)).Append(' ').Append(F(y));
                pen = true;
                // A value with gaps on both sides gets no line segment, so its circle is what
                // makes it visible.
                svg.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{F(x)}\" cy=\"{F(y)}\" r=\"2.2\" fill=\"{s.Color}\"><title>{E(labels[i])} {E(s.Name)}: {E(format(value))}</title></circle>");
            }
            if (path.Length > 0) svg.Append(CultureInfo.InvariantCulture, $"<path d=\"{path}\" fill=\"none\" stroke=\"{s.Color}\" stroke-width=\"1.8\"/>");
        }
        XLabels(svg, labels, slot);
        return svg.Append("</svg>").ToString();
    }

    /// <summary>One row per item: a grey bar for the whole and a coloured one for the part (players and winners of a level).</summary>
    public static string Funnel(string label, IReadOnlyList<(string Name, long Whole, long Part)> rows)
    {
        var rowHeight = 16.0;
        var height = Math.Max(40, rows.Count * rowHeight + 10);
        var svg = new StringBuilder($"<svg class=\"chart funnel\" viewBox=\"0 0 {F(Width)} {F(height)}\" role=\"img\" aria-label=\"{E(label)}\">");
        // At least 1, so a list that is empty or all zeros doesn't divide by zero.
        var max = Math.Max(1, rows.Select(r => r.Whole).DefaultIfEmpty(0).Max());
        for (var i = 0; i < rows.Count; i++)
        {
            var (name, whole, part) = rows[i];
            var y = 4 + i * rowHeight;
            // The longest bar takes 300 units, which leaves 60 at the right for the count. With a
            // maximum of 200, a level with 50 players gets 300 * 50 / 200 = 75.
            var w = (Width - Left - 60) * whole / max;
            // On the same scale and drawn later, so it lies over the bar of the whole; a part
            // larger than its whole would hide it.
            var p = (Width - Left - 60) * part / max;
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(Left - 4)}\" y=\"{F(y + 11)}\" text-anchor=\"end\">{E(name)}</text>")
                .Append(CultureInfo.InvariantCulture, $"<rect x=\"{F(Left)}\" y=\"{F(y + 2)}\" width=\"{F(w)}\" height=\"11\" fill=\"#f2a93b\"><title>level {E(name)}: {whole} players</title></rect>")
                .Append(CultureInfo.InvariantCulture, $"<rect x=\"{F(Left)}\" y=\"{F(y + 2)}\" width=\"{F(p)}\" height=\"11\" fill=\"#27ae60\"><title>level {E(name)}: {part} won</title></rect>")
                .Append(CultureInfo.InvariantCulture, $"<text x=\"{F(Left + w + 4)}\" y=\"{F(y + 11)}\">{whole}</text>");
        }
        return svg.Append("</svg>").ToString();
    }

    /// <summary>A point with its interval per item, on a 0 to <paramref name="max"/> scale.</summary>
    public static string Intervals(string label, IReadOnlyList<(string Name, double? Value, double? Low, double? High)> rows, double max)
    {
        var rowHeight = 24.0;
        var height = Math.Max(48, rows.Count * rowHeight + 26);
        var svg = new StringBuilder($"<svg class=\"chart intervals\" viewBox=\"0 0 {F(Width)} {F(height)}\" role=\"img\" aria-label=\"{E(label)}\">");
        var plot = Width - Left - 20;
        // Maps 0 to max onto x from 40 to 380. Anything outside is held at the edge, and max must
        // be above 0.
        double X(double v) => Left + plot * Math.Clamp(v / max, 0, 1);
        // Five lines at quarters of the scale: a max of 0.5 is labelled 0, 12.5, 25, 37.5 and 50
        // %.
        for (var tick = 0; tick <= 4; tick++)
        {
            var v = max * tick / 4;
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{F(X(v))}\" x2=\"{F(X(v))}\" y1=\"0\" y2=\"{F(height - 16)}\" stroke=\"#e3e7ef\"/>")
                .Append(CultureInfo.InvariantCulture, $"<text x=\"{F(X(v))}\" y=\"{F(height - 4)}\" text-anchor=\"middle\">{E(Percent(v))}</text>");
        }
        for (var i = 0; i < rows.Count; i++)
        {
            var (name, value, low, high) = rows[i];
            var y = 12 + i * rowHeight;
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(Left - 4)}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{E(name)}</text>");
            // A row without a value keeps its name, so it shows as having no data.
            if (value is null) continue;
            // A missing bound falls back to the value itself, so the line shrinks to the point.
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{F(X(low ?? value.Value))}\" x2=\"{F(X(high ?? value.Value))}\" y1=\"{F(y)}\" y2=\"{F(y)}\" stroke=\"#2f80ed\" stroke-width=\"3\"/>")
                .Append(CultureInfo.InvariantCulture, $"<circle cx=\"{F(X(value.Value))}\" cy=\"{F(y)}\" r=\"4.5\" fill=\"#1d2433\"><title>{E(name)}: {E(Percent(value.Value))} ({E(Percent(low ?? 0))} to {E(Percent(high ?? 0))})</title></circle>");
        }
        return svg.Append("</svg>").ToString();
    }

    /// <summary>
    /// Takes a fraction, not a percentage: 0.1234 becomes "12.3 %".
    /// </summary>
    public static string Percent(double fraction) => (100 * fraction).ToString("0.#", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Draws lines at 0, half and the whole of max, so max must be the one the values are scaled
    /// by.
    /// </summary>
    static void Axis(StringBuilder svg, double max, Func<double, string> format)
    {
        for (var tick = 0; tick <= 2; tick++)
        {
            var y = Top + PlotHeight - PlotHeight * tick / 2;
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{F(Left)}\" x2=\"{F(Width - Right)}\" y1=\"{F(y)}\" y2=\"{F(y)}\" stroke=\"#e3e7ef\"/>")
                .Append(CultureInfo.InvariantCulture, $"<text x=\"{F(Left - 4)}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{E(format(max * tick / 2))}</text>");
        }
    }

    static void XLabels(StringBuilder svg, IReadOnlyList<string> labels, double slot)
    {
        // At most six labels, so they never overlap at 400 units.
        var every = Math.Max(1, (int)Math.Ceiling(labels.Count / 6.0));
        for (var i = 0; i < labels.Count; i += every)
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(Left + i * slot + slot / 2)}\" y=\"{F(Height - 6)}\" text-anchor=\"middle\">{E(labels[i])}</text>");
    }

    /// <summary>
    /// Rounds up to 1, 2, 2.5, 5 or 10 times a power of ten: 37 has magnitude 10 and gives 50, and
    /// 0.3 has 0.1 and gives 0.5. A result above 0 matters because callers divide by it.
    /// </summary>
    static double NiceMax(double max)
    {
        if (max <= 0) return 1;
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(max)));
        foreach (var step in new[] { 1, 2, 2.5, 5, 10 })
            if (step * magnitude >= max) return step * magnitude;
        // Reached only if rounding in the logarithm puts the magnitude slightly too low for each
        // step.
        return 10 * magnitude;
    }
}
