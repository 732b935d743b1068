using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Game.Units;

/// <summary>
/// One print on the ground: it lies still for <see cref="LIFETIME"/> seconds, then shrinks away
/// over <see cref="FADE_DURATION"/> and goes back to the unit that left it, to be laid again at
/// its next step. A print whose unit is gone removes itself instead. Prints have no update of
/// their own: the scene's <see cref="FootprintField"/> ages them all in one pass over packed
/// state, draws their shapes shrinking from there, and touches a print only once it has faded.
/// </summary>
public class Footprint : VelBehaviour
{
    public const float LIFETIME = 1.2f;
    public const float FADE_DURATION = 0.6f;

    /// <summary>The shape that shrinks: the print's own object or a part of it.</summary>
    public Transform? print;
    /// <summary>How far above the step the print lies, so it is not lost in the ground.</summary>
    public float lift;
    internal AnimationEvent? owner;
    /// <summary>This print's place in the field.</summary>
    internal int Slot = -1;
    Vector3 _size = Vector3.One;
    MeshRenderer? _shape;
    FootprintField? _field;

    public float Age => _field?.AgeOf(this) ?? 0f;

    protected override void Awake()
    {
        if (print != null)
        {
            _size = print.LocalScale;
            _shape = print.SceneObject.GetComponent<MeshRenderer>();
        }
        _field = FootprintField.Of(Engine);
        _field.Add(this);
    }

    protected override void OnEnable() => _field?.SetLive(this, true);

    protected override void OnDisable() => _field?.SetLive(this, false);

    protected override void OnDestroy()
    {
        _field?.Remove(this);
        base.OnDestroy();
    }

    /// <summary>Lays the print afresh: <see cref="lift"/> above <paramref name="position"/>, turned by <paramref name="yaw"/> degrees, full size.</summary>
    public void Lay(Vector3 position, float yaw)
    {
        Transform.SetPositionAndRotation(position + new Vector3(0f, lift, 0f), Rotations.Euler(0f, yaw, 0f));
        if (print != null) print.LocalScale = _size;
        _field?.Lay(this, _shape);
        SceneObject.SetActive(true);
    }

    /// <summary>Faded out: back to its unit, or gone with it.</summary>
    internal void Finish()
    {
        if (owner != null && !owner.IsDestroyed) owner.Return(this);
        else Destroy(SceneObject);
    }

    /// <summary>How big a print <paramref name="age"/> seconds old is drawn: full size while it lies, then shrinking away with <paramref name="ease"/>.</summary>
    internal static float FadeScale(float age, Ease ease)
    {
        if (age < LIFETIME) return 1f;
        var p = (age - LIFETIME) / FADE_DURATION;
        return p < 1f ? 1f - Easing.Evaluate(ease, p) : 0f;
    }

    /// <summary>True once a print <paramref name="age"/> seconds old has shrunk away.</summary>
    internal static bool Faded(float age) => age >= LIFETIME && (age - LIFETIME) / FADE_DURATION >= 1f;
}
