using System.Numerics;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Keys;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.AdMediation;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content.Tools;
using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;

/// <summary>
/// Plays by itself, as a person would: it taps the menus' buttons through the pointer and steers
/// only through the character's joystick entry point. It reads the scene to choose a goal: docks
/// a producing building until it has an escort, pays padlocks it can afford, takes one burst
/// from a drop building per level, leads the escort around the nearest enemy, and waits for keys
/// when it can do nothing else. It dismisses a rating prompt wherever it shows; on the win screen
/// it waits for a cross-promotion box still on its way, taps the box once a run, and takes the rewarded offer on some wins: it
/// watches the ad to its reward on the first two of every four, passes on the third and closes
/// the ad early on the fourth. After <see cref="levels"/> wins (0: never) it asks to quit once
/// the win menu shows.
/// It runs before the event system so its taps are read in the same frame.
/// </summary>
[ExecutionOrder(-1001)]
public sealed class AutoplayBot : VelBehaviour
{
    const float TapDelay = 1f;
    const float ThinkInterval = 0.1f;
    const int Escort = 3;
    const float DockFor = 4f;
    const float FightRadius = 2.4f;
    const float StuckAfter = 1.2f;
    const float KeyPatience = 10f;
    const float DockGiveUp = 8f;
    const float BlockedFor = 12f;
    const float CloseAdDelay = 0.5f;
    const float OfferPatience = 3f;

    public enum OfferChoice { Watch, Skip, CloseEarly }

    readonly List<Building> _buildings = new(16);
    readonly List<Building> _used = new(8);
    // A key given up on, with the drop it was given up in: a captured key may be dropped again from the pool.
    readonly List<(Key Key, int Drop)> _givenUp = new(8);
    readonly Dictionary<Building, float> _blockedUntil = new(8);
    float _dockStartedAt;
    Key? _chasing;
    float _chasingSince;
    States _seen;
    float _stateSince;
    float _nextThink;
    bool _releaseNext;
    Vector2 _tapAt;
    Building? _docking;
    float _dockedSince;
    Vector3 _lastPosition;
    float _progressAt;
    float _sidestepUntil;
    float _orbit = 1f;
    double _closableSince = -1;
    bool _offerTapped;
    bool _closeEarly;

    public int levels;
    public int wins;

    /// <summary>The bot has tapped the cross-promotion box (once a run).</summary>
    public bool tappedPromo;

    protected override void Update()
    {
        var game = GAME;
        if (game == null) return;
        if (_releaseNext) { Release(); return; }
        if (CloseAdWhenAllowed()) return;
        if (game.state != _seen) OnStateChanged(game.state);
        // A person answers the rating prompt first, wherever it shows (it may follow the win screen's next).
        var prompt = Engine.Rating.Current;
        if (prompt != null && !prompt.IsDestroyed) { TapAfterDelay(prompt.NotNow); return; }
        switch (game.state)
        {
            case States.Home: TapAfterDelay(game.menuHome.bPlay); break;
            case States.Win: OnWinScreen(game); break;
            case States.Lose: TapAfterDelay(game.menuLose.bRetry); break;
            case States.Playing: Think(game); break;
        }
    }

    void OnStateChanged(States state)
    {
        PLAYER?.character.Move(Vector2.Zero);
        if (state == States.Win) { wins++; _offerTapped = false; }
        if (state == States.Home) { _used.Clear(); _givenUp.Clear(); _blockedUntil.Clear(); }
        _seen = state;
        _stateSince = Time.Now;
        _docking = null;
    }

    void OnWinScreen(Game game)
    {
        // The winning blow plays in slow motion before the menu shows: a person waits for the
        // menu, and looks at it a moment, before doing anything on it.
        if (!game.menuWin.bNext.IsActiveAndEnabled)
        {
            _stateSince = Time.Now;
            return;
        }
        // The promoted game's box is on its way over the network (real time, however fast the
        // frames run): a person sees it arrive before leaving the menu. Its requests' own
        // deadlines end the wait.
        var box = VELMANAGER?.crossPromo;
        if (box != null && box.IsComing) return;
        if (levels > 0 && wins >= levels)
        {
            if (Time.Now - _stateSince >= TapDelay) Engine.Application.Quit();
            return;
        }
        // A person looks at the promoted game once in a run.
        if (!tappedPromo && box != null && box.IsOnScreen)
        {
            if (TapAfterDelay(box.button)) tappedPromo = true;
            return;
        }
        if (TakeOffer(game)) return;
        TapAfterDelay(game.menuWin.bNext);
    }

    /// <summary>Which wins the bot takes the offer on: of every four, it watches two, passes one and gives up on one.</summary>
    public static OfferChoice ChoiceFor(int win) => (win % 4) switch
    {
        1 or 2 => OfferChoice.Watch,
        3 => OfferChoice.Skip,
        _ => OfferChoice.CloseEarly,
    };

    /// <summary>True while the offer keeps the bot on it: waiting a moment for its ad to be ready, or tapping it.</summary>
    bool TakeOffer(Game game)
    {
        var choice = ChoiceFor(wins);
        if (choice == OfferChoice.Skip || _offerTapped) return false;
        var offer = game.menuWin.GetComponent<RewardedOffer>();
        if (offer == null || offer.IsTaken) return false;
        if (!offer.bOffer.IsActiveAndEnabled) return Time.Now - _stateSince < OfferPatience;
        if (!TapAfterDelay(offer.bOffer)) return true;
        _offerTapped = true;
        _closeEarly = choice == OfferChoice.CloseEarly;
        return true;
    }

    /// <summary>True when the tap went down this frame.</summary>
    bool TapAfterDelay(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || Time.Now - _stateSince < TapDelay) return false;
        if (!Tap(button)) return false;
        _stateSince = Time.Now;
        return true;
    }

    bool Tap(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return false;
        _tapAt = rect.ScreenRect.Center;
        Engine.Input.SetPointer(_tapAt, true);
        _releaseNext = true;
        return true;
    }

    /// <summary>
    /// While a full-screen ad is up the bot does nothing else; it closes the ad through its close
    /// button once the ad allows it (a rewarded ad only after its reward), a moment later, as a
    /// person would. Game time stands still under the ad, so this waits in real time.
    /// </summary>
    bool CloseAdWhenAllowed()
    {
        var ads = VELMANAGER?.adsManager;
        if (ads == null || !ads.IsInterstitialOrRewardedVisible())
        {
            _closableSince = -1;
            return false;
        }
        PLAYER?.character.Move(Vector2.Zero);
        var close = Engine.Ads.Driver.Card.CloseButton;
        var showing = Engine.Ads.Showing;
        // Giving up on a rewarded ad: its close button is there from the start, the reward is not.
        var early = _closeEarly && showing is { Format: AdFormat.Rewarded, RewardGranted: false };
        if (showing == null || !(showing.Closable || early) || !close.IsActiveAndEnabled) return true;
        var now = Time.UnscaledNowAsDouble;
        if (_closableSince < 0) _closableSince = now;
        if (now - _closableSince < CloseAdDelay) return true;
        Tap(close);
        _closeEarly = false;
        return true;
    }

    void Release()
    {
        Engine.Input.SetPointer(_tapAt, false);
        _releaseNext = false;
    }

    void Think(Game game)
    {
        var character = PLAYER?.character;
        if (character == null || Time.Now < _nextThink) return;
        _nextThink = Time.Now + ThinkInterval;
        CollectBuildings(game);
        var position = character.Transform.Position;
        var goal = ChooseGoal(game, position, out var push);
        Steer(character, position, goal, push);
    }

    /// <summary>Where to go now; <paramref name="push"/> is the way to keep pushing once there (into a wall), or zero to stop.</summary>
    Vector3? ChooseGoal(Game game, Vector3 from, out Vector3 push)
    {
        push = Vector3.Zero;
        var money = DATAMANAGER?.GetMoney() ?? 0;
        var creatures = PLAYER?.creatures.Count ?? 0;
        if (_docking != null && !_docking.IsDestroyed && KeepDocking(creatures)) return Dock(_docking, out push);
        _docking = null;
        var key = KeyToWaitFor(game, from);
        if (key != null) return key.Transform.Position;
        var spawner = Find(unlocked: true, drop: false);
        if (creatures < Escort && spawner != null) return StartDock(spawner, out push);
        var padlock = Affordable(money, drop: false) ?? (creatures >= Escort ? Affordable(money, drop: true) : null);
        if (padlock != null) return padlock.Transform.Position;
        var dropper = creatures >= 1 ? Find(unlocked: true, drop: true) : null;
        if (dropper != null) return StartDock(dropper, out push);
        var enemy = Nearest(game.enemies, from);
        return enemy != null && creatures > 0 ? AroundEnemy(enemy, from) : null;
    }

    bool KeepDocking(int creatures)
    {
        var b = _docking!;
        if (b.isLocked) return false;
        if (!b.IsProcessing && Time.Now - _dockStartedAt > DockGiveUp)
        {
            // Docking never took (something in the way): that building waits, the rest of the plan goes on.
            _blockedUntil[b] = Time.Now + BlockedFor;
            if (b.isDrop) _used.Remove(b);
            return false;
        }
        if (b.isDrop) return Time.Now - _dockedSince < DockFor || b.droppedCount > 0;
        return creatures < Escort + 1 && Time.Now - _dockedSince < DockFor;
    }

    Vector3 StartDock(Building building, out Vector3 push)
    {
        _docking = building;
        _dockedSince = Time.Now;
        _dockStartedAt = Time.Now;
        if (building.isDrop) _used.Add(building);
        return Dock(building, out push);
    }

    /// <summary>Lines up in front of the door, then drives into the wall; the docking does the rest.</summary>
    Vector3 Dock(Building building, out Vector3 push)
    {
        if (!building.IsProcessing) _dockedSince = Time.Now;
        var t = building.Transform;
        var forward = Flat(t.Forward);
        var depth = building.spawnTarget == null ? 3f : MathF.Abs(Vector3.Dot(building.spawnTarget.Position - t.Position, forward));
        var offset = Flat(PLAYER!.character.Transform.Position - t.Position);
        var along = Vector3.Dot(offset, forward);
        var lateral = offset - along * forward;
        push = Vector3.Zero;
        // The door wall stands half the building's depth in front of its centre, the spawn point just beyond it.
        var half = building.spawn == null ? MathF.Max(depth - 3f, 0.5f) : MathF.Abs(Vector3.Dot(building.spawn.Position - t.Position, forward)) - 0.8f;
        if (along > -half) return AroundToTheDoor(t.Position, forward, offset, along, half);
        if (lateral.Length() > 0.4f) return t.Position - forward * depth;
        push = forward;
        return t.Position;
    }

    /// <summary>
    /// From behind or beside the building: out to one side at the current depth, then along that
    /// side to the door's corner, so the way to the door never runs through the walls.
    /// </summary>
    static Vector3 AroundToTheDoor(Vector3 center, Vector3 forward, Vector3 offset, float along, float half)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var side = Vector3.Dot(offset, right);
        var clear = half + 1.3f;
        var way = side >= 0f ? right : -right;
        if (MathF.Abs(side) < clear - 0.3f) return center + way * clear + forward * along;
        return center + way * clear - forward * (half + 1.3f);
    }

    Building? Find(bool unlocked, bool drop)
    {
        foreach (var b in _buildings)
        {
            if (b.isLocked == unlocked || b.canEntry || b.isDrop != drop || !b.canSpawn) continue;
            if (_blockedUntil.TryGetValue(b, out var until) && Time.Now < until) continue;
            if (drop && (_used.Contains(b) || b.drop.Count == 0)) continue;
            return b;
        }
        return null;
    }

    Padlock? Affordable(int money, bool drop)
    {
        foreach (var b in _buildings)
        {
            if (!b.isLocked || b.canEntry || b.isDrop != drop) continue;
            var padlock = b.GetComponentInChildren<Padlock>();
            if (padlock is { quantityToUnlock: > 0, sphereCollider.Enabled: true } && padlock.quantityToUnlock <= money) return padlock;
        }
        return null;
    }

    /// <summary>Circles the enemy, so the escort trailing behind passes within its notice.</summary>
    Vector3 AroundEnemy(Enemy enemy, Vector3 from)
    {
        var center = enemy.Transform.Position;
        var away = Flat(from - center);
        if (away.LengthSquared() < 1e-4f) away = Vector3.UnitX;
        away = Vector3.Normalize(away);
        if (Flat(from - center).Length() > FightRadius + 1.5f) return center + away * FightRadius;
        var around = new Vector3(-away.Z, 0f, away.X) * _orbit;
        return center + Vector3.Normalize(away + around) * FightRadius;
    }

    void Steer(Keykeepers.Game.Players.Character character, Vector3 from, Vector3? goal, Vector3 push)
    {
        if (goal == null) { character.Move(Vector2.Zero); return; }
        var to = Flat(goal.Value - from);
        if (Time.Now < _sidestepUntil) to = new Vector3(-to.Z, 0f, to.X) * _orbit;
        else if (to.Length() < 0.35f) to = push;
        if (IsStuck(from, to, push)) { _sidestepUntil = Time.Now + 0.6f; _orbit = -_orbit; }
        var stick = to.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(to.X, to.Z)) : Vector2.Zero;
        if (to.Length() < 1f && push == Vector3.Zero) stick *= to.Length();
        character.Move(stick);
    }

    /// <summary>Pushing without getting anywhere, other than into a wall on purpose, means something is in the way.</summary>
    bool IsStuck(Vector3 from, Vector3 to, Vector3 push)
    {
        if (Vector3.Distance(from, _lastPosition) > 0.3f || to.Length() < 0.5f || push != Vector3.Zero)
        {
            _lastPosition = from;
            _progressAt = Time.Now;
            return false;
        }
        if (Time.Now - _progressAt < StuckAfter) return false;
        _progressAt = Time.Now;
        return true;
    }

    void CollectBuildings(Game game)
    {
        _buildings.Clear();
        if (game.map != null && !game.map.IsDestroyed) Collect(game.map.SceneObject);
    }

    void Collect(SceneObject obj)
    {
        obj.GetComponents(_buildings);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject);
    }

    static Enemy? Nearest(List<Enemy> enemies, Vector3 from)
    {
        Enemy? best = null;
        var bestDistance = float.MaxValue;
        foreach (var e in enemies)
        {
            var d = Flat(e.Transform.Position - from).LengthSquared();
            if (e.IsAlive && d < bestDistance) { best = e; bestDistance = d; }
        }
        return best;
    }

    /// <summary>A key that will not come to the character in a while (stuck somewhere) is left for later.</summary>
    Key? KeyToWaitFor(Game game, Vector3 from)
    {
        var key = NearestKey(game, from);
        if (key != _chasing) { _chasing = key; _chasingSince = Time.Now; }
        if (key == null || Time.Now - _chasingSince < KeyPatience) return key;
        _givenUp.Add((key, key.Drops));
        _chasing = null;
        return null;
    }

    Key? NearestKey(Game game, Vector3 from)
    {
        Key? best = null;
        var bestDistance = float.MaxValue;
        foreach (var k in game.keys)
        {
            if (_givenUp.Contains((k, k.Drops))) continue;
            var d = Flat(k.Transform.Position - from).LengthSquared();
            if (d < bestDistance) { best = k; bestDistance = d; }
        }
        return best;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
