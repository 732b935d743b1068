using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Units;

/// <summary>
/// Leaves footprints: the walk cycle calls the two steps when a foot touches the ground. A print
/// is packed state in the scene's <see cref="FootprintField"/>, not an object, so a walk makes
/// no objects at all and a unit that goes leaves its last prints to fade on their own. A foot is
/// an object (<see cref="leftFoot"/>, <see cref="rightFoot"/>) when one is set, else a point under
/// the unit's root (<see cref="LeftFootAt"/>, <see cref="RightFootAt"/>): a unit's feet need no
/// objects of their own.
/// </summary>
public class AnimationEvent : VelBehaviour
{
    public Transform? leftFoot;
    public Transform? rightFoot;
    public Footprint? footprint;

    /// <summary>Where the left foot is in the unit's root space when <see cref="leftFoot"/> is not set.</summary>
    public Vector3 LeftFootAt { get; set; }

    /// <summary>Where the right foot is in the unit's root space when <see cref="rightFoot"/> is not set.</summary>
    public Vector3 RightFootAt { get; set; }

    public void LeftFootstep() => SpawnFootprintAt(leftFoot?.Position ?? Transform.TransformPoint(LeftFootAt));

    public void RightFootstep() => SpawnFootprintAt(rightFoot?.Position ?? Transform.TransformPoint(RightFootAt));

    /// <summary>For the animator's foot event (true: the left foot): a method, so hooking it makes no closure.</summary>
    public void FootDown(bool left)
    {
        if (left) LeftFootstep();
        else RightFootstep();
    }

    /// <summary>A print under <paramref name="trs"/>, flat on the ground, turned like the unit.</summary>
    public void SpawnFootprint(Transform? trs)
    {
        if (trs == null) return;
        SpawnFootprintAt(trs.Position);
    }

    void SpawnFootprintAt(Vector3 at)
    {
        if (footprint == null) return;
        FootprintField.Of(Engine).Lay(footprint, at, Transform.EulerAngles.Y);
    }
}
