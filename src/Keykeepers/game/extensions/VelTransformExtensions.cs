using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Extensions;

public static class VelTransformExtensions
{
    public static Transform ResetLocalTransform(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        return t;
    }

    /// <summary>World origin and identity world rotation; the scale is reset locally, as world scale cannot be set.</summary>
    public static Transform ResetWorldTransform(this Transform t)
    {
        t.Position = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        return t;
    }
}
