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

    public void LeftFootstep() => SpawnFootprintAt(leftFoot?.Position ?? PointUnder(Transform, LeftFootAt));

    public void RightFootstep() => SpawnFootprintAt(rightFoot?.Position ?? PointUnder(Transform, RightFootAt));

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

    /// <summary>
    /// <paramref name="local"/> in world space, as <see cref="Transform.TransformPoint"/> gives it,
    /// without rebuilding a root's matrix on every step: the matrix is made straight from its rows.
    /// Scale then rotation then place, multiplied out, has the rotation's rows times the scale and
    /// the place as its last row; every other term of those products is an exact zero, which can
    /// only flip the sign of a zero entry, and a zero's sign never reaches the point, whose last
    /// term is the place plus zero. Where the point is not finite both ways give no print.
    /// </summary>
    internal static Vector3 PointUnder(Transform root, Vector3 local)
    {
        if (root.Parent != null) return root.TransformPoint(local);
        var scale = root.LocalScale;
        var m = Matrix4x4.CreateFromQuaternion(root.Rotation);
        m.X *= scale.X;
        m.Y *= scale.Y;
        m.Z *= scale.Z;
        m.Translation = root.Position;
        return Vector3.Transform(local, m);
    }

    void SpawnFootprintAt(Vector3 at)
    {
        if (footprint == null) return;
        FootprintField.Of(Engine).Lay(footprint, at, Transform.EulerAngles.Y);
    }
}
