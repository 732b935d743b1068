using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;
using Keykeepers.Game.Players;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Game.Economy;

/// <summary>
/// What hits a <see cref="Minable"/>: the character bumping into it, or a follower that comes
/// within striking reach (its notice volume tells the breakable it is near; the blow lands when it
/// is close). Only the first hit breaks it and is counted.
/// </summary>
public class Breakable : VelBehaviour
{
    public const float STRIKE_REACH = 1.1f;
    public const string ATTACK = "attack";

    public Minable minable = null!;
    readonly List<Creature> _near = new(4);
    bool _broken;

    public bool IsBroken => _broken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_broken) return;
        if (other.GetComponentInParent<Character>() != null) { Break(null); return; }
        var creature = other.GetComponentInParent<Creature>();
        if (creature != null && !_near.Contains(creature)) _near.Add(creature);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var creature = other.GetComponentInParent<Creature>();
        if (creature != null) _near.Remove(creature);
    }

    protected override void Update()
    {
        if (_broken) return;
        for (var i = _near.Count - 1; i >= 0; i--)
        {
            var creature = _near[i];
            // A follower halted at the win strikes nothing more.
            if (creature.IsDestroyed || !creature.Enabled) { _near.RemoveAt(i); continue; }
            var offset = creature.Transform.Position - Transform.Position;
            if (new Vector2(offset.X, offset.Z).Length() > STRIKE_REACH) continue;
            Break(creature);
            return;
        }
    }

    /// <summary>Breaks the object once; a second hit, in the same frame or later, does nothing.</summary>
    public void Break(Creature? striker)
    {
        if (_broken || minable == null || minable.IsDestroyed || minable.SceneObject.IsDestroying) return;
        _broken = true;
        _near.Clear();
        if (striker != null) GAME?.fxTool?.PlayNGetVfx(ATTACK, Transform.Position, Quaternion.Identity, 1f);
        minable.Hit();
        PlayTally.Of(this)?.CountBreakable();
    }
}
