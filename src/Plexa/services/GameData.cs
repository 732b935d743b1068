namespace Plexa.Services;

/// <summary>One game of a session; "START" until it is won or lost.</summary>
public sealed class GameData
{
    public int level;
    public float score;
    public string status = "START";
    public int playtime;
}
