namespace Keykeepers.Backend.Dashboard;

/// <summary>What the dashboard shows, also served as JSON (snake_case members) for a publisher's own tools.</summary>
public sealed record DashboardData(
    DashboardTotals Totals,
    IReadOnlyList<HourBucket> SessionsOverTime,
    IReadOnlyList<LevelOutcome> Levels,
    IReadOnlyList<SampleStats> AbSamples,
    FpsStats Fps,
    IReadOnlyList<EventTotal> Events,
    IReadOnlyList<CrossPromoStats> CrossPromotion,
    IReadOnlyList<RecentSession> Recent);

public sealed record DashboardTotals(long Sessions, long Devices, long GamesPlayed, long Won, long Lost, long PlaytimeMs);

/// <summary><see cref="Hour"/> is the start of the hour in UTC, "yyyy-MM-ddTHH:00Z".</summary>
public sealed record HourBucket(string Hour, long Sessions);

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
