using Keykeepers.Game.Core;

namespace Keykeepers.Game.Flow;

/// <summary>
/// Counts, over the run, the moments a player sees that leave nothing in the store: pick-ups
/// reached, breakables broken and slow-motion moments. It sits on the game's object; what it
/// counts tells it, and the end-of-run report reads it.
/// </summary>
public class PlayTally : VelBehaviour
{
    public int pickups { get; private set; }
    public int breakables { get; private set; }
    public int slowMotions { get; private set; }

    /// <summary>The tally of <paramref name="from"/>'s scene, or null when the scene has none.</summary>
    public static PlayTally? Of(VelBehaviour from) => from.GAME?.GetComponent<PlayTally>();

    public void CountPickup() => pickups++;
    public void CountBreakable() => breakables++;
    public void CountSlowMotion() => slowMotions++;
}
