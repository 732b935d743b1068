namespace Keykeepers.Backend.Analytics;

/// <summary>One game of a session: "START" while running, "WIN" or "LOSE" once finished.</summary>
public sealed class GameData
{
    public int level { get; init; }
    public float score { get; init; }
    public string? status { get; init; }
    public int playtime { get; init; }
}
