using Keykeepers.Game.Core;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Units;

/// <summary>Leaves footprints: the walk cycle calls the two steps when a foot touches the ground.</summary>
public class AnimationEvent : VelBehaviour
{
    public Transform? leftFoot;
    public Transform? rightFoot;
    public Prefab? footprintTemplate;

    public void LeftFootstep() => SpawnFootprint(leftFoot);

    public void RightFootstep() => SpawnFootprint(rightFoot);

    /// <summary>A print under <paramref name="trs"/>, flat on the ground, turned like the unit.</summary>
    public void SpawnFootprint(Transform? trs)
    {
        if (trs == null || footprintTemplate == null) return;
        var print = Instantiate(footprintTemplate, trs.Position, System.Numerics.Quaternion.Identity);
        print.Transform.EulerAngles = new System.Numerics.Vector3(0f, Transform.EulerAngles.Y, 0f);
    }
}
