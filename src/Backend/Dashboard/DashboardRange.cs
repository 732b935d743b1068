/*
 * Reads the dashboard's query string into a checked range and gives the text form of days used in
 * SQL. TryRead passes each parameter through Single and then Day or Page, which never throw on bad
 * text: they return a fallback and note the error in a shared ref string, where the first one
 * stays. The checks between the two days run only while there is no error. The record's
 * constructor checks nothing, so these limits hold only for ranges made by TryRead.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace Keykeepers.Backend.Dashboard;

/// <summary>
/// What a dashboard read covers: one game of the catalogue or all of them, and UTC days <see cref="From"/>
/// to <see cref="To"/> inclusive (the last <see cref="DefaultDays"/> days when not given), plus the page of
/// the paged lists. A bad value is refused with the parameter's name, never its text.
/// </summary>
public sealed record DashboardRange(string? Game, DateOnly From, DateOnly To, int LevelPage, int EventPage)
{
    public const int DefaultDays = 30;
    public const int MaxDays = 366;
    /// <summary>
    /// Pages count from 0, so this is the highest index, not a number of pages.
    /// </summary>
    public const int MaxPage = 1000;
    /// <summary>
    /// Fixed width with the year first, so text order equals date order. The range conditions in
    /// SQL depend on that.
    /// </summary>
    const string DayFormat = "yyyy-MM-dd";

    public string FromText => Text(From);
    public string ToText => Text(To);
    /// <summary>
    /// Counts both ends: the same day twice gives 1.
    /// </summary>
    public int Days => To.DayNumber - From.DayNumber + 1;

    /// <summary>
    /// The invariant culture keeps the Gregorian calendar and plain digits whatever the server's
    /// locale.
    /// </summary>
    public static string Text(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <param name="games">The catalogue's game keys.</param>
    public static bool TryRead(IQueryCollection query, IReadOnlySet<string> games, DateOnly today,
        [NotNullWhen(true)] out DashboardRange? range, [NotNullWhen(false)] out string? error)
    {
        range = null;
        error = null;
        string? game = null;
        // A missing or blank game leaves null, which means all games.
        if (Single(query, "game", ref error) is { Length: > 0 } gameText)
        {
            if (games.Contains(gameText)) game = gameText;
            else error ??= "game: not a game of the catalogue";
        }
        // Must be read before "from", whose default is counted back from it: with "to" on the
        // 30th, "from" defaults to the 1st.
        var to = Day(Single(query, "to", ref error), "to", today, ref error);
        var from = Day(Single(query, "from", ref error), "from", to.AddDays(1 - DefaultDays), ref error);
        var levelPage = Page(Single(query, "level_page", ref error), "level_page", ref error);
        var eventPage = Page(Single(query, "event_page", ref error), "event_page", ref error);
        // Skipped after an earlier error, since a fallback day could then cause a misleading
        // message.
        if (error is null && from > to) error = "from: must not be after to";
        if (error is null && to.DayNumber - from.DayNumber + 1 > MaxDays) error = $"from: the range is longer than {MaxDays} days";
        if (error is not null) return false;
        range = new DashboardRange(game, from, to, levelPage, eventPage);
        return true;
    }

    /// <summary>
    /// Null means the parameter is absent. A repeated one records an error but still returns its
    /// first value, so reading can go on.
    /// </summary>
    static string? Single(IQueryCollection query, string name, ref string? error)
    {
        if (!query.TryGetValue(name, out StringValues values) || values.Count == 0) return null;
        if (values.Count > 1) error ??= $"{name}: given more than once";
        return values[0]?.Trim();
    }

    /// <summary>
    /// The year limits also keep later steps, such as the day after "to", well inside what DateOnly
    /// can hold.
    /// </summary>
    static DateOnly Day(string? text, string name, DateOnly fallback, ref string? error)
    {
        if (string.IsNullOrEmpty(text)) return fallback;
        if (text.Length == DayFormat.Length
            && DateOnly.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            && day.Year is >= 2000 and <= 2199)
            return day;
        error ??= $"{name}: not a day as yyyy-mm-dd (UTC) between 2000 and 2199";
        return fallback;
    }

    static int Page(string? text, string name, ref string? error)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        // NumberStyles.None allows digits only, so "-1" and "+1" fail to parse and just the upper
        // limit needs a test. A number too large for int fails as well.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var page) && page <= MaxPage) return page;
        error ??= $"{name}: not a page number from 0 to {MaxPage}";
        return 0;
    }
}
