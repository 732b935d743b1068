/*
 * Start looks the character up once and, with isJump set, launches a hop and a turn as tweens;
 * Update glides towards that character each frame while isGoToPlayer is set.
 */
using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Game.Economy;

/// <summary>A money object that hops out in a random direction and can glide towards the character. It credits nothing.</summary>
public class Money : VelBehaviour
{
    const float HopRange = 2.5f;
    const float GlideSpeed = 3f;

    public bool isJump;
    public bool isGoToPlayer;
    Character? _character;

    protected override void Start()
    {
        _character = PLAYER?.character;
        if (!isJump) return;
        var random = Engine.Random;
        // Each axis is drawn separately, so the offsets fill a square reaching 2.5 each way, not a
        // circle.
        var dx = random.Range(-HopRange, HopRange);
        var dz = random.Range(-HopRange, HopRange);
        var p = Transform.Position;
        Transform.DoLocalJump(new Vector3(p.X + dx, p.Y + 0.75f, p.Z + dz), 1f, 2, 1f);
        var a = random.Range(0, 360);
        Transform.DoRotate(new Vector3(0f, a, 0f), 1f);
    }

    protected override void Update()
    {
        if (!isGoToPlayer || _character == null) return;
        var position = Transform.Position;
        var delta = _character.Transform.Position - position;
        var step = GlideSpeed * Time.DeltaTime;
        var length = delta.Length();
        // A step that would overshoot lands exactly on the character, which also rules out
        // dividing by a zero length; a 0.02 s frame moves 0.06.
        Transform.Position = length <= step ? position + delta : position + delta * (step / length);
    }

    protected override void OnDestroy()
    {
        Engine.Tweens.RewindTweensOf(Transform);
        base.OnDestroy();
    }
}
