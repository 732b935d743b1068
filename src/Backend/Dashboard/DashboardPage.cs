using System.Globalization;
using System.Net;
using System.Text;

namespace Keykeepers.Backend.Dashboard;

/// <summary>
/// The dashboard as one HTML page rendered here, charts included (<see cref="SvgChart"/>): no script, no
/// font, nothing from the network. Every text that came from a device is HTML-encoded. Times are UTC,
/// the header's too.
/// </summary>
public static class DashboardPage
{
    static readonly Lazy<string> Style = new(() =>
    {
        using var stream = typeof(DashboardPage).Assembly.GetManifestResourceStream("dashboard.css")
            ?? throw new InvalidOperationException("The dashboard's style is missing from the assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });

    static string E(string? text) => WebUtility.HtmlEncode(text ?? "");

    static string N(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    static string P(double? fraction) => fraction is { } f ? SvgChart.Percent(f) : "–";

    static string Short(string day) => day.Length >= 10 ? day[5..10] : day;

    public static string Refused(string error) => Shell("Keykeepers backend", null, $"""
        <main><div class="error">The dashboard could not show this range: {E(error)}. <a href="/">Back to the last 30 days</a></div></main>
        """);

    public static string Render(DashboardData data, DateTimeOffset now, string sdkBaseUrl)
    {
        var html = new StringBuilder();
        html.Append("<main>");
        Form(html, data);
        Kpis(html, data);
        html.Append("<div class=\"grid\">");
        Daily(html, data);
        Retention(html, data);
        Funnel(html, data);
        Ab(html, data);
        Ads(html, data);
        OverTime(html, data);
        Fps(html, data);
        Events(html, data);
        Promo(html, data);
        Recent(html, data);
        html.Append("</div></main>");
        var clock = now.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC";
        return Shell("Keykeepers backend", (clock, sdkBaseUrl), html.ToString());
    }

    static string Shell(string title, (string Clock, string SdkBase)? header, string body)
    {
        var sub = header is { } h
            ? $"<div class=\"sub\">Sessions, games and ads received from the SDK &middot; SDK base URL <code id=\"sdk-base\">{E(h.SdkBase)}</code></div>"
            : "";
        var clock = header is { } c ? $"<span class=\"sub\" id=\"updated\">Updated {E(c.Clock)}</span>" : "";
        return $"""
            <!doctype html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{E(title)}</title>
            <link rel="icon" href="data:,">
            <style>{Style.Value}</style>
            </head>
            <body data-state="ready">
            <header><div><h1>{E(title)}</h1>{sub}</div><div class="spacer"></div>{clock}</header>
            {body}
            </body>
            </html>
            """;
    }

    static void Form(StringBuilder html, DashboardData data)
    {
        html.Append("<form class=\"range\" method=\"get\" action=\"/\"><label>Game <select name=\"game\"><option value=\"\">All games</option>");
        foreach (var game in data.Games)
            html.Append(CultureInfo.InvariantCulture, $"<option value=\"{E(game.Key)}\"{(game.Key == data.Range.Game ? " selected" : "")}>{E(game.Name)}</option>");
        html.Append(CultureInfo.InvariantCulture, $"</select></label><label>From <input type=\"date\" name=\"from\" value=\"{data.Range.From}\"></label>")
            .Append(CultureInfo.InvariantCulture, $"<label>To <input type=\"date\" name=\"to\" value=\"{data.Range.To}\"></label><button type=\"submit\">Show</button>")
            .Append(CultureInfo.InvariantCulture, $"<span class=\"sub\">UTC days {data.Range.From} to {data.Range.To} ({data.Range.Days} days)</span></form>");
    }

    static void Kpis(StringBuilder html, DashboardData data)
    {
        var t = data.Totals;
        html.Append("<div class=\"kpis\">");
        Kpi(html, "kpi-sessions", "Sessions", N(t.Sessions));
        Kpi(html, "kpi-devices", "Devices (≈)", N(t.Devices));
        Kpi(html, "kpi-games", "Games played", N(t.GamesPlayed));
        Kpi(html, "kpi-outcome", "Won / lost", $"{N(t.Won)} / {N(t.Lost)}");
        Kpi(html, "kpi-playtime", "Playtime", Duration(t.PlaytimeMs));
        Kpi(html, "kpi-d1", "Day-1 return", P(data.Retention.Overall.D1));
        Kpi(html, "kpi-d7", "Day-7 return", P(data.Retention.Overall.D7));
        Kpi(html, "kpi-fps", "Average fps", data.Fps.Average is { } fps ? Math.Round(fps).ToString(CultureInfo.InvariantCulture) : "–");
        html.Append("</div>");
    }

    static void Kpi(StringBuilder html, string id, string label, string value) =>
        html.Append(CultureInfo.InvariantCulture, $"<div class=\"kpi\"><div class=\"label\">{E(label)}</div><div class=\"value\" id=\"{id}\">{E(value)}</div></div>");

    static void Section(StringBuilder html, string id, string title, string? csvTable, DashboardData data, string content, bool wide = false)
    {
        var csv = csvTable is null ? "" : $"<a class=\"csv\" href=\"/api/sessions.csv?table={csvTable}&amp;{E(Query(data))}\" download>CSV</a>";
        html.Append(CultureInfo.InvariantCulture, $"<section id=\"{id}\"{(wide ? " class=\"wide\"" : "")}><h2>{E(title)}{csv}</h2>{content}</section>");
    }

    static string Query(DashboardData data, int? levelPage = null, int? eventPage = null)
    {
        var parts = new List<string>();
        if (data.Range.Game is not null) parts.Add("game=" + Uri.EscapeDataString(data.Range.Game));
        parts.Add("from=" + data.Range.From);
        parts.Add("to=" + data.Range.To);
        var lp = levelPage ?? data.Pages.LevelPage;
        var ep = eventPage ?? data.Pages.EventPage;
        if (lp > 0) parts.Add("level_page=" + lp.ToString(CultureInfo.InvariantCulture));
        if (ep > 0) parts.Add("event_page=" + ep.ToString(CultureInfo.InvariantCulture));
        return string.Join("&", parts);
    }

    static string Table(IReadOnlyList<string> headers, IEnumerable<IReadOnlyList<string>> rows, string? cls = null)
    {
        var html = new StringBuilder($"<table{(cls is null ? "" : $" class=\"{cls}\"")}><thead><tr>");
        foreach (var h in headers) html.Append(CultureInfo.InvariantCulture, $"<th>{E(h)}</th>");
        html.Append("</tr></thead><tbody>");
        foreach (var row in rows)
        {
            html.Append("<tr>");
            foreach (var cell in row) html.Append(CultureInfo.InvariantCulture, $"<td>{E(cell)}</td>");
            html.Append("</tr>");
        }
        return html.Append("</tbody></table>").ToString();
    }

    static string Details(string summary, string table) => $"<details><summary>{E(summary)}</summary>{table}</details>";

    static string Legend(params (string Color, string Name)[] items) =>
        "<div class=\"legend\">" + string.Concat(items.Select(i => $"<span><i style=\"background:{i.Color}\"></i>{E(i.Name)}</span>")) + "</div>";

    static string Empty(string text) => $"<div class=\"empty\">{E(text)}</div>";

    static void Daily(StringBuilder html, DashboardData data)
    {
        var labels = data.Daily.Select(d => Short(d.Day)).ToList();
        var chart = data.Daily.All(d => d.Sessions == 0) ? Empty("No sessions in this range.") :
            SvgChart.Bars("Daily players", labels, [
                new SvgChart.Series("returning players", "#2f80ed", [.. data.Daily.Select(d => (double?)(d.Dau - Math.Min(d.Dau, d.NewPlayers)))]),
                new SvgChart.Series("new players", "#8e6cf0", [.. data.Daily.Select(d => (double?)Math.Min(d.Dau, d.NewPlayers))]),
            ], v => N((long)v)) + Legend(("#2f80ed", "returning players"), ("#8e6cf0", "new players"));
        var table = Table(["Day (UTC)", "Players", "New", "Sessions", "Games", "Playtime"],
            data.Daily.Select(d => (IReadOnlyList<string>)[d.Day, N(d.Dau), N(d.NewPlayers), N(d.Sessions), N(d.Games), Duration(d.Playtime)]));
        Section(html, "daily", "Daily players (UTC days)", "daily", data, chart + Details("Table per day", table));
    }

    static void Retention(StringBuilder html, DashboardData data)
    {
        var r = data.Retention;
        var labels = r.Cohorts.Select(c => Short(c.Cohort)).ToList();
        var chart = r.Overall.Players == 0 ? Empty("No new players in this range.") :
            SvgChart.Lines("Return rates per cohort", labels, [
                new SvgChart.Series("day 1", "#2f80ed", [.. r.Cohorts.Select(c => c.Players == 0 ? null : c.D1)]),
                new SvgChart.Series("day 7", "#27ae60", [.. r.Cohorts.Select(c => c.Players == 0 ? null : c.D7)]),
                new SvgChart.Series("day 30", "#eb5757", [.. r.Cohorts.Select(c => c.Players == 0 ? null : c.D30)]),
            ], SvgChart.Percent, fixedMax: 1) + Legend(("#2f80ed", "day 1"), ("#27ae60", "day 7"), ("#eb5757", "day 30"));
        var overall = $"<div class=\"stats\" id=\"retention-overall\"><span>players <b>{N(r.Overall.Players)}</b></span><span>day 1 <b>{P(r.Overall.D1)}</b></span>"
            + $"<span>day 7 <b>{P(r.Overall.D7)}</b></span><span>day 30 <b>{P(r.Overall.D30)}</b></span></div>";
        var table = Table(["Cohort (UTC)", "Players", "Day 1", "Day 7", "Day 30"],
            r.Cohorts.Select(c => (IReadOnlyList<string>)[c.Cohort, N(c.Players), P(c.D1), P(c.D7), P(c.D30)]));
        Section(html, "retention", "Retention by first day", "retention", data, overall + chart + Details("Table per cohort", table));
    }

    static void Funnel(StringBuilder html, DashboardData data)
    {
        var steps = data.Funnel;
        var pager = Pager(data, data.Pages.LevelPage, data.Pages.LevelPages, p => Query(data, levelPage: p), "levels");
        if (steps.Count == 0)
        {
            Section(html, "funnel", "Level funnel", "funnel", data, Empty("No games in this range."));
            return;
        }
        var chart = SvgChart.Funnel("Players per level", [.. steps.Select(s => (DashboardCsv.LevelName(s.Level), s.Players, s.Won))])
            + Legend(("#27ae60", "won"), ("#f2a93b", "started, never won"));
        var table = Table(["Level", "Players", "Won", "Abandoned", "Abandon rate", "Games won", "Lost", "Unfinished"],
            steps.Zip(data.Levels).Select(x => (IReadOnlyList<string>)[DashboardCsv.LevelName(x.First.Level), N(x.First.Players), N(x.First.Won),
                N(x.First.Abandoned), x.First.Players == 0 ? "–" : SvgChart.Percent((double)x.First.Abandoned / x.First.Players),
                N(x.Second.Won), N(x.Second.Lost), N(x.Second.Unfinished)]), "compact");
        Section(html, "funnel", "Level funnel (players who started each level)", "funnel", data, chart + pager + Details("Table per level", table));
    }

    static void Ab(StringBuilder html, DashboardData data)
    {
        if (data.Ab.Count == 0)
        {
            Section(html, "ab", "A/B samples", "ab", data, Empty("No players in this range."));
            return;
        }
        var max = Math.Min(1, Math.Max(0.1, Math.Ceiling(10 * data.Ab.Max(a => a.D1High ?? 0)) / 10));
        var chart = SvgChart.Intervals("Day-1 return per sample with 95 % intervals",
            [.. data.Ab.Select(a => (a.Sample == "" ? "(none)" : a.Sample, a.D1, a.D1Low, a.D1High))], max);
        var table = Table(["Sample", "Players", "Win rate", "Day 1", "95 % interval"], data.Ab.Select(a => (IReadOnlyList<string>)[
            a.Sample == "" ? "(none)" : a.Sample, N(a.Players), P(a.WinRate), P(a.D1),
            a.D1Low is null ? "–" : $"{P(a.D1Low)} – {P(a.D1High)}"]));
        var sessions = Table(["Sample", "Sessions", "Won", "Lost", "Avg fps"], data.AbSamples.Select(s => (IReadOnlyList<string>)[
            s.Sample == "" ? "(none)" : s.Sample, N(s.Sessions), N(s.Won), N(s.Lost), s.AverageFps is { } f ? Math.Round(f).ToString(CultureInfo.InvariantCulture) : "–"]));
        Section(html, "ab", "A/B samples: day-1 return (95 % interval)", "ab", data, chart + table + Details("Sessions per sample", sessions));
    }

    static void Ads(StringBuilder html, DashboardData data)
    {
        var days = data.Ads.Daily.GroupBy(a => a.Day).ToList();
        var labels = days.Select(d => Short(d.Key)).ToList();
        string[] colors = ["#2f80ed", "#27ae60", "#f2a93b"];
        string[] kinds = ["interstitial", "rewarded", "banner"];
        var series = kinds.Select((kind, k) => new SvgChart.Series(kind, colors[k],
            [.. days.Select(d => d.FirstOrDefault(a => a.Kind == kind)?.ShowsPerPlayer)])).ToList();
        var chart = data.Ads.Daily.All(a => a.Shows == 0) ? Empty("No ads shown in this range.") :
            SvgChart.Bars("Ad shows per daily player", labels, series, v => v.ToString("0.#", CultureInfo.InvariantCulture))
            + Legend(("#2f80ed", "interstitial"), ("#27ae60", "rewarded"), ("#f2a93b", "banner"));
        var totalDau = data.Daily.Sum(d => d.Dau);
        var table = Table(["Kind", "Shows", "Per daily player"], kinds.Select(kind =>
        {
            var shows = data.Ads.Daily.Where(a => a.Kind == kind).Sum(a => a.Shows);
            return (IReadOnlyList<string>)[kind, N(shows), totalDau == 0 ? "–" : ((double)shows / totalDau).ToString("0.00", CultureInfo.InvariantCulture)];
        }));
        var promo = data.Ads.CrossPromotion;
        var stats = $"<div class=\"stats\" id=\"promo-totals\"><span>cross-promotion displays <b>{N(promo.Displays)}</b></span>"
            + $"<span>clicks <b>{N(promo.Clicks)}</b></span><span>click rate <b>{P(promo.ClickRate)}</b></span></div>";
        var perDay = Table(["Day (UTC)", "Kind", "Shows", "Per daily player"], data.Ads.Daily.Where(a => a.Shows > 0).Select(a => (IReadOnlyList<string>)[
            a.Day, a.Kind, N(a.Shows), a.ShowsPerPlayer is { } s ? s.ToString("0.00", CultureInfo.InvariantCulture) : "–"]));
        Section(html, "ads", "Ads: shows per daily player", "ads", data, chart + table + stats + Details("Table per day and kind", perDay));
    }

    static void OverTime(StringBuilder html, DashboardData data)
    {
        var hours = data.SessionsOverTime;
        var chart = hours.Count == 0 ? Empty("No sessions in this range.") :
            SvgChart.Bars("Sessions per hour", [.. hours.Select(h => h.Hour[11..13] == "00" ? h.Hour[5..10] : h.Hour[11..13] + "h")],
                [new SvgChart.Series("sessions", "#2f80ed", [.. hours.Select(h => (double?)h.Sessions)])], v => N((long)v));
        Section(html, "over-time", "Sessions per hour (UTC, last 48 with sessions)", null, data, chart);
    }

    static void Fps(StringBuilder html, DashboardData data)
    {
        var f = data.Fps;
        var content = f.Sessions == 0 ? Empty("No frame rate measured in this range.") :
            $"<div class=\"stats\"><span>average <b>{Math.Round(f.Average ?? 0).ToString(CultureInfo.InvariantCulture)}</b></span><span>min <b>{f.Min}</b></span><span>max <b>{f.Max}</b></span></div>"
            + SvgChart.Bars("Sessions per frame-rate band", [.. f.Histogram.Select(b => b.Band)],
                [new SvgChart.Series("sessions", "#8e6cf0", [.. f.Histogram.Select(b => (double?)b.Sessions)])], v => N((long)v));
        Section(html, "fps", "Frame rate", null, data, content);
    }

    static void Events(StringBuilder html, DashboardData data)
    {
        var content = data.Events.Count == 0 ? Empty("No events counted in this range.") :
            Table(["Event", "Total"], data.Events.Select(e => (IReadOnlyList<string>)[e.Name, N(e.Total)]))
            + Pager(data, data.Pages.EventPage, data.Pages.EventPages, p => Query(data, eventPage: p), "events");
        Section(html, "events", "Event counters", "events", data, content);
    }

    static void Promo(StringBuilder html, DashboardData data)
    {
        var content = data.CrossPromotion.Count == 0 ? Empty("No promoted games.") :
            Table(["Game", "Requests", "Displays", "Clicks", "Click rate"], data.CrossPromotion.Select(g => (IReadOnlyList<string>)[
                g.Name, N(g.Requests), N(g.Displays), N(g.Clicks), g.Displays == 0 ? "–" : SvgChart.Percent((double)g.Clicks / g.Displays)]));
        Section(html, "promo", "Cross-promotion", "cross_promotion", data, content);
    }

    static void Recent(StringBuilder html, DashboardData data)
    {
        var content = data.Recent.Count == 0 ? Empty("Nothing received in this range. Run the game with the SDK pointed at this backend.") :
            Table(["Received (UTC)", "Session", "Device", "Version", "Sample", "Games", "Won", "Lost", "Playtime", "Fps"],
                data.Recent.Select(s => (IReadOnlyList<string>)[s.ReceivedAt.Replace('T', ' ')[..Math.Min(19, s.ReceivedAt.Length)], s.Session, s.Device,
                    s.GameVersion ?? "", s.Sample ?? "", N(s.Games), N(s.Won), N(s.Lost), Duration(s.PlaytimeMs), s.Fps.ToString(CultureInfo.InvariantCulture)]), "recent");
        Section(html, "recent", "Latest sessions", null, data, content, wide: true);
    }

    static string Pager(DashboardData data, int page, int pages, Func<int, string> query, string what)
    {
        if (pages <= 1) return "";
        var previous = page > 0 ? $"<a href=\"/?{E(query(page - 1))}\">&larr; previous</a>" : "";
        var next = page + 1 < pages ? $"<a href=\"/?{E(query(page + 1))}\">next &rarr;</a>" : "";
        return $"<div class=\"pager\">{previous}<span>{E(what)} page {page + 1} of {pages}</span>{next}</div>";
    }

    static string Duration(long ms)
    {
        var minutes = ms / 60000;
        var hours = minutes / 60;
        return hours > 0 ? $"{N(hours)}h {minutes % 60}m" : minutes > 0 ? $"{minutes}m {ms / 1000 % 60}s" : $"{ms / 1000}s";
    }
}
