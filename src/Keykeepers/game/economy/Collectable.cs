using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Game.Economy;

/// <summary>
/// A pickup that jumps to a random spot nearby, then flies into the player's character and is
/// removed. It credits nothing; <see cref="onCollected"/> tells whoever counts it that it arrived.
/// </summary>
public class Collectable : VelBehaviour
{
    public int amount = 1;
    public SceneObject? visual;
    public float yGroundDelta;
    Player? _player;

    public bool IsAttracted { get; set; }

    /// <summary>Raised once, when the flight reaches the character and just before the pickup is removed.</summary>
    public event Action<Collectable>? onCollected;

    protected override void Start()
    {
        _player = PLAYER;
        var p = Transform.Position;
        var random = Engine.Random;
        var ax = random.InsideUnitSphere.X;
        var bz = random.InsideUnitSphere.Z;
        var r = random.Range(0, 8);
        var landing = new Vector3(p.X + ax * r, p.Y + yGroundDelta, p.Z + bz * r);
        Transform.DoJump(landing, 1f, 1, 0.45f).SetEase(Ease.Linear).OnComplete(IfOnGround);
        if (visual is { IsDestroyed: false }) visual.Transform.Rotation = random.Rotation;
        IsAttracted = false;
    }

    /// <summary>Flies to where the player is now, in a straight line, and is removed on arrival.</summary>
    public void IfOnGround()
    {
        if (SceneObject.IsDestroyed) return;
        var random = Engine.Random;
        // The visual may have gone with the level while the pickup was in the air; the flight goes on without it.
        if (visual is { IsDestroyed: false }) visual.Transform.EulerAngles = new Vector3(0f, random.Range(0f, 360f), 0f);
        var d = random.Range(0.1f, 0.3f);
        // The player's own object stays where the scene put it; the character is what moves and what the pickup must reach.
        var target = _player?.character?.Transform.Position ?? _player?.Transform.Position ?? Transform.Position;
        Transform.DoMove(target, d).SetEase(Ease.Linear).OnComplete(RemoveSelf);
    }

    void RemoveSelf()
    {
        if (SceneObject.IsDestroying || SceneObject.IsDestroyed) return;
        onCollected?.Invoke(this);
        Destroy(SceneObject);
    }
}
