using System.Numerics;

namespace Keykeepers.Platform.Animation;

/// <summary>
/// Procedural motion of a body on top of its transform, in the object's local space. Renderers
/// below the animator are drawn at <see cref="Rendering.MeshRenderer.DrawMatrix"/>, which applies it;
/// game code never sees it, so physics and positions stay where the game put them.
/// </summary>
public readonly record struct AnimatorPose(Vector3 Offset, Quaternion Rotation, Vector3 Scale)
{
    public static readonly AnimatorPose Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public Matrix4x4 ToMatrix() =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset);
}
