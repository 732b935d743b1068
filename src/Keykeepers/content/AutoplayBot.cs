/*
 * Drives the game from its state: on the menus it presses a button through the pointer, and while
 * playing it steers the character to one target after another. Update runs each frame and first
 * finishes a pending tap, then resets the per-state data if the state changed, then acts. Steer
 * works at intervals and calls PickTarget when the current target is gone, reached or has taken
 * too long. Targets already tried are kept in _reached so that the walk moves on to others.
 */
using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content;
using Keykeepers.Game.Core;

/// <summary>
/// Plays by itself, as a person would: it taps the menus' buttons through the pointer and steers
/// through the character's joystick entry point, towards the nearest building or enemy it has
/// not reached yet. It runs before the event system so its taps are read in the same frame.
/// </summary>
[ExecutionOrder(-1001)]
public sealed class AutoplayBot : VelBehaviour
{
    const float TapDelay = 1f;
    const float ThinkInterval = 0.25f;
    const float ReachDistance = 0.9f;
    const float GiveUpAfter = 6f;

    readonly List<Transform> _candidates = new(32);
    readonly List<Transform> _reached = new(32);
    readonly List<BuildingPlan> _plans = new(16);
    States _seen;
    float _stateSince;
    float _nextThink;
    float _targetSince;
    Transform? _target;
    bool _releaseNext;
    Vector2 _tapAt;
    bool _steering;

    protected override void Update()
    {
        var game = GAME;
        if (game == null) return;
        // Press and release fall in separate frames, and the release comes before the state check
        // so the pointer is let go even when the tap has changed the state.
        if (_releaseNext) { Release(); return; }
        if (game.state != _seen) OnStateChanged(game.state);
        switch (game.state)
        {
            case States.Home: TapAfterDelay(game.menuHome.bPlay); break;
            case States.Win: TapAfterDelay(game.menuWin.bNext); break;
            case States.Lose: TapAfterDelay(game.menuLose.bRetry); break;
            case States.Playing: Steer(game); break;
        }
    }

    void OnStateChanged(States state)
    {
        // Stops the character once on leaving play, since Steer no longer runs to change its last
        // movement.
        if (_steering) PLAYER?.character.Move(Vector2.Zero);
        _steering = false;
        _seen = state;
        _stateSince = Time.Now;
        _target = null;
        _reached.Clear();
    }

    void TapAfterDelay(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || Time.Now - _stateSince < TapDelay) return;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return;
        _tapAt = rect.ScreenRect.Center;
        Engine.Input.SetPointer(_tapAt, true);
        _releaseNext = true;
        // Restarting the delay spaces out repeated taps: if the state stays the same, the button
        // is pressed again after another TapDelay.
        _stateSince = Time.Now;
    }

    void Release()
    {
        Engine.Input.SetPointer(_tapAt, false);
        _releaseNext = false;
    }

    void Steer(Game game)
    {
        var character = PLAYER?.character;
        if (character == null || Time.Now < _nextThink) return;
        _nextThink = Time.Now + ThinkInterval;
        var position = character.Transform.Position;
        // The time limit gets the bot away from a target it cannot reach, for instance with an
        // obstacle in the way.
        if (_target == null || _target.IsDestroyed || Reached(_target, position) || Time.Now - _targetSince > GiveUpAfter)
            PickTarget(game, position);
        var direction = _target == null ? Vector2.Zero : Flat(_target.Position - position);
        // Normalizing a zero vector would give NaN, so a tiny offset means standing still; an
        // offset of (3, 4) becomes (0.6, 0.8).
        character.Move(direction.LengthSquared() > 1e-6f ? Vector2.Normalize(direction) : Vector2.Zero);
        _steering = true;
    }

    void PickTarget(Game game, Vector3 from)
    {
        // The old target is set aside whether it was reached, timed out or destroyed, so Nearest
        // cannot return it straight away.
        if (_target != null) _reached.Add(_target);
        CollectCandidates(game);
        _target = Nearest(from);
        // With every candidate tried, the list is emptied and the round starts again; the target
        // stays null only if there are no candidates.
        if (_target == null && _reached.Count > 0)
        {
            _reached.Clear();
            _target = Nearest(from);
        }
        _targetSince = Time.Now;
    }

    void CollectCandidates(Game game)
    {
        _candidates.Clear();
        if (game.map != null)
        {
            _plans.Clear();
            Collect(game.map.SceneObject, _plans);
            foreach (var plan in _plans) _candidates.Add(plan.Transform);
        }
        var roots = Engine.Roots;
        // Enemies are looked for among the scene's roots only, and those already being destroyed
        // are passed over.
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].CompareTag(Game.ENEMY_TAG) && !roots[i].IsDestroying) _candidates.Add(roots[i].Transform);
    }

    Transform? Nearest(Vector3 from)
    {
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var candidate in _candidates)
        {
            if (_reached.Contains(candidate)) continue;
            var d = Flat(candidate.Position - from).LengthSquared();
            if (d < bestDistance) { best = candidate; bestDistance = d; }
        }
        return best;
    }

    static bool Reached(Transform target, Vector3 position)
    {
        var collider = target.GetComponent<Collider>();
        // Measuring to the collider's surface lets a wide building count as reached at its wall;
        // without a collider the target's position is used.
        var closest = collider?.ClosestPoint(position) ?? target.Position;
        return Flat(closest - position).Length() < ReachDistance;
    }

    static void Collect(SceneObject obj, List<BuildingPlan> into)
    {
        obj.GetComponents(into);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, into);
    }

    /// <summary>
    /// Drops the height, so distances and directions lie in the ground plane, with world z as the
    /// vector's Y.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
