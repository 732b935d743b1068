namespace Keykeepers.Backend.Dashboard;

/// <summary>
/// What the dashboard shows for one <see cref="DashboardRangeJson"/>, also served as JSON (snake_case members)
/// for a publisher's own tools. Every list is bounded whatever was posted: levels and events come in pages,
/// with what falls outside the registered names or the sane range counted in one "(other)" row.
/// </summary>
public sealed record DashboardData(
    DashboardRangeJson Range,
    IReadOnlyList<GameChoice> Games,
    DashboardTotals Totals,
    IReadOnlyList<HourBucket> SessionsOverTime,
    IReadOnlyList<LevelOutcome> Levels,
    IReadOnlyList<SampleStats> AbSamples,
    FpsStats Fps,
    IReadOnlyList<EventTotal> Events,
    IReadOnlyList<CrossPromoStats> CrossPromotion,
    IReadOnlyList<RecentSession> Recent,
    IReadOnlyList<DailyFigures> Daily,
    RetentionFigures Retention,
    IReadOnlyList<FunnelStep> Funnel,
    IReadOnlyList<AbResult> Ab,
    AdFigures Ads,
    DashboardPages Pages);

/// <summary>The game (null: all) and the UTC days, inclusive, that every figure covers.</summary>
public sealed record DashboardRangeJson(string? Game, string From, string To, int Days);

public sealed record GameChoice(string Key, string Name);

/// <summary><see cref="Devices"/> is distinct devices over the range, estimated within a few percent (a sketch, not a scan).</summary>
public sealed record DashboardTotals(long Sessions, long Devices, long GamesPlayed, long Won, long Lost, long PlaytimeMs);

/// <summary><see cref="Hour"/> is the start of the hour in UTC, "yyyy-MM-ddTHH:00Z".</summary>
public sealed record HourBucket(string Hour, long Sessions);

/// <summary>Level 0 holds the games whose level is outside 1 to 1000.</summary>
public sealed record LevelOutcome(int Level, long Won, long Lost, long Unfinished);

public sealed record SampleStats(string Sample, long Sessions, long Won, long Lost, double? AverageFps);

/// <summary>Over sessions that measured a frame rate (fps above 0); <see cref="Histogram"/> counts sessions per 15-fps band.</summary>
public sealed record FpsStats(long Sessions, double? Average, int? Min, int? Max, IReadOnlyList<FpsBand> Histogram);

public sealed record FpsBand(string Band, long Sessions);

public sealed record EventTotal(string Name, long Total);

public sealed record CrossPromoStats(int GameId, string GameKey, string Name, long Requests, long Displays, long Clicks);

/// <summary>Keys are masked here as in the logs: the dashboard is for trends, not for looking up a device.</summary>
public sealed record RecentSession(
    string ReceivedAt, string Session, string Device, string? GameVersion, string? Sample,
    int Games, int Won, int Lost, int PlaytimeMs, int Fps);

/// <summary>One UTC day. <see cref="Dau"/> counts distinct devices per game (a device in two games counts in each).</summary>
public sealed record DailyFigures(string Day, long Dau, long NewPlayers, long Sessions, long Games, long Playtime);

/// <summary>Fractions of a cohort (devices first seen that day) seen again exactly 1, 7 and 30 days later; null while that day is to come.</summary>
public sealed record RetentionCohort(string Cohort, long Players, double? D1, double? D7, double? D30);

public sealed record RetentionFigures(IReadOnlyList<RetentionCohort> Cohorts, RetentionCohort Overall);

/// <summary>Players who first started the level in the range, how many of them won it, and how many never did. Level 0: outside 1 to 1000.</summary>
public sealed record FunnelStep(int Level, long Players, long Won, long Abandoned);

/// <summary>
/// One A/B sample: players first seen in the range with it, the share of its games won, and its day-1
/// return with a 95 % (Wilson) interval over the players whose day 1 has come.
/// </summary>
public sealed record AbResult(string Sample, long Players, double? WinRate, double? D1, double? D1Low, double? D1High);

/// <param name="ShowsPerPlayer">Shows divided by that day's daily players.</param>
public sealed record AdDay(string Day, string Kind, long Shows, double? ShowsPerPlayer);

public sealed record CrossPromoTotals(long Requests, long Displays, long Clicks, double? ClickRate);

public sealed record AdFigures(IReadOnlyList<AdDay> Daily, double Revenue, CrossPromoTotals CrossPromotion);

/// <summary>Where the paged lists are: page numbers from 0, and how many pages there are.</summary>
public sealed record DashboardPages(int LevelPage, int LevelPages, int EventPage, int EventPages);
