using System.Globalization;
using System.Text;

namespace Keykeepers.Backend.Dashboard;

/// <summary>
/// Each table of the dashboard as CSV, the same rows as the JSON. A cell that a spreadsheet would run as
/// a formula (starting with =, +, - or @) is prefixed with a quote: sample names come from devices.
/// </summary>
public static class DashboardCsv
{
    public static readonly IReadOnlyList<string> Tables = ["daily", "retention", "funnel", "ab", "ads", "levels", "events", "cross_promotion"];

    public static string Write(DashboardData data, string table)
    {
        var csv = new StringBuilder();
        switch (table)
        {
            case "daily":
                Row(csv, "day", "dau", "new_players", "sessions", "games", "playtime_ms");
                foreach (var d in data.Daily) Row(csv, d.Day, d.Dau, d.NewPlayers, d.Sessions, d.Games, d.Playtime);
                break;
            case "retention":
                Row(csv, "cohort", "players", "d1", "d7", "d30");
                foreach (var c in data.Retention.Cohorts.Append(data.Retention.Overall)) Row(csv, c.Cohort, c.Players, c.D1, c.D7, c.D30);
                break;
            case "funnel":
                Row(csv, "level", "players", "won", "abandoned");
                foreach (var f in data.Funnel) Row(csv, LevelName(f.Level), f.Players, f.Won, f.Abandoned);
                break;
            case "ab":
                Row(csv, "sample", "players", "win_rate", "d1", "d1_low", "d1_high");
                foreach (var a in data.Ab) Row(csv, a.Sample, a.Players, a.WinRate, a.D1, a.D1Low, a.D1High);
                break;
            case "ads":
                Row(csv, "day", "kind", "shows", "shows_per_player");
                foreach (var a in data.Ads.Daily) Row(csv, a.Day, a.Kind, a.Shows, a.ShowsPerPlayer);
                break;
            case "levels":
                Row(csv, "level", "won", "lost", "unfinished");
                foreach (var l in data.Levels) Row(csv, LevelName(l.Level), l.Won, l.Lost, l.Unfinished);
                break;
            case "events":
                Row(csv, "name", "total");
                foreach (var e in data.Events) Row(csv, e.Name, e.Total);
                break;
            default:
                Row(csv, "game", "requests", "displays", "clicks");
                foreach (var p in data.CrossPromotion) Row(csv, p.Name, p.Requests, p.Displays, p.Clicks);
                break;
        }
        return csv.ToString();
    }

    public static string LevelName(int level) => level == 0 ? "other" : level.ToString(CultureInfo.InvariantCulture);

    static void Row(StringBuilder csv, params object?[] cells)
    {
        for (var i = 0; i < cells.Length; i++)
        {
            if (i > 0) csv.Append(',');
            csv.Append(Cell(cells[i]));
        }
        csv.Append("\r\n");
    }

    static string Cell(object? value)
    {
        var text = value switch
        {
            null => "",
            double d => d.ToString("0.######", CultureInfo.InvariantCulture),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        if (text.Length > 0 && text[0] is '=' or '+' or '-' or '@') text = "'" + text;
        return text.IndexOfAny([',', '"', '\r', '\n']) >= 0 ? "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : text;
    }
}
