/*
 * Fills a dictionary with a snapshot of the running game for the end-of-run report. Nearly all
 * values are read from the managers and the scene at the moment AddToReport is called. The win
 * count is the exception: it builds up through the state-change handler that Start subscribes, so
 * wins before that are not in it. Without a game, player or data manager, the entries read from it
 * become null or zero and the rest are still written.
 */
using System.Globalization;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Tools;
using Keykeepers.Game.Core;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Flow;

/// <summary>The game's entries in the host's end-of-run report.</summary>
public sealed class GameReport : VelBehaviour, IReportContributor
{
    int _levelsWon;
    Menus.PauseMenu? _pause;

    protected override void Start()
    {
        if (GAME != null) GAME.onStateChange += CountWin;
        _pause = Engine.FindObjectOfType<Menus.PauseMenu>();
    }

    public void AddToReport(IDictionary<string, object?> report)
    {
        report["state"] = GAME?.state.ToString();
        report["level"] = DATAMANAGER?.GetLevel();
        report["money"] = DATAMANAGER?.GetMoney();
        // The conditional access makes this a nullable position, so a missing player reports null
        // and can't be mistaken for a character standing at the origin.
        var p = PLAYER?.character.Transform.Position;
        report["character"] = p is { } v ? new List<object?> { Round(v.X), Round(v.Y), Round(v.Z) } : null;
        report["enemies"] = CountTagged(Game.ENEMY_TAG);
        report["creatures"] = PLAYER?.creatures.Count ?? 0;
        report["keys"] = GAME?.keys.Count ?? 0;
        report["levels_won"] = _levelsWon;
        report["paused"] = _pause?.IsPaused ?? false;
        report["map"] = MapIndex();
        report["sounds_played"] = SoundsPlayed();
        report["currency"] = Currency();
        var tally = PlayTally.Of(this);
        report["slow_motions"] = tally?.slowMotions ?? 0;
        report["pickups"] = tally?.pickups ?? 0;
        report["breakables"] = tally?.breakables ?? 0;
    }

    /// <summary>The stored balances, as the currency store reads them.</summary>
    Dictionary<string, object?>? Currency()
    {
        var store = CurrencyManager.InstanceIn(Engine);
        if (store == null) return null;
        return new Dictionary<string, object?>
        {
            ["Gold"] = store.GetCurrency(CurrencyManager.CurrencyType.Gold),
            ["Gem"] = store.GetCurrency(CurrencyManager.CurrencyType.Gem),
        };
    }

    /// <summary>How many sounds started, per clip, and the clips in the order they were first heard.</summary>
    Dictionary<string, object?> SoundsPlayed()
    {
        var audio = Engine.Audio;
        // Ordinal sorting keeps the clip order the same whatever the machine's culture, so reports
        // can be compared.
        var clips = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (clip, count) in audio.PlayCounts) clips[clip] = count;
        var first = new List<object?>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Add returns false for a clip already seen: plays of A, B, A list A, B.
        foreach (var play in audio.Plays)
            if (seen.Add(play.Clip)) first.Add(play.Clip);
        return new Dictionary<string, object?> { ["total"] = audio.PlayCount, ["clips"] = clips, ["first"] = first };
    }

    void CountWin(States state)
    {
        if (state == States.Win) _levelsWon++;
    }

    int CountTagged(string tag)
    {
        var n = 0;
        foreach (var root in Engine.Roots) n += CountTagged(root, tag);
        return n;
    }

    static int CountTagged(SceneObject obj, string tag)
    {
        // Stops at an object on its way out, which leaves its whole subtree uncounted too.
        if (obj.IsDestroyed || obj.IsDestroying) return 0;
        var n = obj.CompareTag(tag) ? 1 : 0;
        foreach (var child in obj.Transform.Children) n += CountTagged(child.SceneObject, tag);
        return n;
    }

    int? MapIndex()
    {
        var name = RESOURCESMANAGER?.mapLast?.Name;
        if (name == null || !name.StartsWith("Map", StringComparison.Ordinal)) return null;
        // The whole rest of the name must parse: "Map12" gives 12, while "Map" and "Map2b" give
        // null.
        return int.TryParse(name.AsSpan(3), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>
    /// Widens to double before rounding, and a tie goes to the even digit: 0.0625 becomes 0.062.
    /// </summary>
    static double Round(float value) => Math.Round(value, 3);
}
