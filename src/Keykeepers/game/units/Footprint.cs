using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Game.Units;

/// <summary>
/// One print on the ground: it lies still for <see cref="LIFETIME"/> seconds, then shrinks away
/// over <see cref="FADE_DURATION"/> and goes back to the unit that left it, to be laid again at
/// its next step. A print whose unit is gone removes itself instead.
/// </summary>
public class Footprint : VelBehaviour
{
    public const float LIFETIME = 1.2f;
    public const float FADE_DURATION = 0.6f;

    public Transform? print;
    internal AnimationEvent? owner;
    Vector3 _size = Vector3.One;
    float _age;

    public float Age => _age;

    protected override void Awake()
    {
        if (print != null) _size = print.LocalScale;
    }

    /// <summary>Lays the print afresh: at <paramref name="position"/>, turned by <paramref name="yaw"/> degrees, full size.</summary>
    public void Lay(Vector3 position, float yaw)
    {
        _age = 0f;
        Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        if (print != null) print.LocalScale = _size;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age < LIFETIME) return;
        var p = (_age - LIFETIME) / FADE_DURATION;
        if (p < 1f)
        {
            if (print != null) print.LocalScale = _size * (1f - Easing.Evaluate(Engine.Tweens.DefaultEase, p));
            return;
        }
        if (print != null) print.LocalScale = Vector3.Zero;
        if (owner != null && !owner.IsDestroyed) owner.Return(this);
        else Destroy(SceneObject);
    }
}
