using Keykeepers.Game.Core;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Units;

/// <summary>
/// Leaves footprints: the walk cycle calls the two steps when a foot touches the ground. A print
/// is packed state in the scene's <see cref="FootprintField"/>, not an object, so a walk makes
/// no objects at all and a unit that goes leaves its last prints to fade on their own.
/// </summary>
public class AnimationEvent : VelBehaviour
{
    public Transform? leftFoot;
    public Transform? rightFoot;
    public Footprint? footprint;

    public void LeftFootstep() => SpawnFootprint(leftFoot);

    public void RightFootstep() => SpawnFootprint(rightFoot);

    /// <summary>A print under <paramref name="trs"/>, flat on the ground, turned like the unit.</summary>
    public void SpawnFootprint(Transform? trs)
    {
        if (trs == null || footprint == null) return;
        FootprintField.Of(Engine).Lay(footprint, trs.Position, Transform.EulerAngles.Y);
    }
}
