using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Game.Units;

/// <summary>
/// One print on the ground: it lies still for <see cref="LIFETIME"/> seconds, then shrinks away
/// over <see cref="FADE_DURATION"/> and goes back to the unit that left it, to be laid again at
/// its next step. A print has no update of its own: the unit that laid it keeps its age beside
/// those of its other prints and touches the print only while it fades, so a crowd's thousands of
/// lying prints cost one pass over a few floats per unit. A print whose unit is gone fades out
/// on its own (<see cref="OrphanFootprint"/>) and removes itself.
/// </summary>
public class Footprint : VelBehaviour
{
    public const float LIFETIME = 1.2f;
    public const float FADE_DURATION = 0.6f;

    public Transform? print;
    internal AnimationEvent? owner;
    Vector3 _size = Vector3.One;

    /// <summary>Seconds since the print was last laid, as its unit counts them.</summary>
    public float Age => owner != null ? owner.AgeOf(this) : GetComponent<OrphanFootprint>()?.age ?? 0f;

    protected override void Awake()
    {
        if (print != null) _size = print.LocalScale;
    }

    /// <summary>Lays the print afresh: at <paramref name="position"/>, turned by <paramref name="yaw"/> degrees, full size.</summary>
    public void Lay(Vector3 position, float yaw)
    {
        Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        if (print != null) print.LocalScale = _size;
        SceneObject.SetActive(true);
    }

    /// <summary>Shows the print at <paramref name="age"/> (past its lying time); true once it has shrunk away.</summary>
    internal bool Fade(float age)
    {
        var p = (age - LIFETIME) / FADE_DURATION;
        if (p < 1f)
        {
            if (print != null) print.LocalScale = _size * (1f - Easing.Evaluate(Engine.Tweens.DefaultEase, p));
            return false;
        }
        if (print != null) print.LocalScale = Vector3.Zero;
        return true;
    }
}
