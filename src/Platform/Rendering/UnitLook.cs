using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Rendering;

/// <summary>
/// On a unit's root: which <see cref="UnitModel"/> the unit looks like. The pieces are not
/// objects: the renderer draws the model once per unit at the root's matrix, under the pose of
/// the root's animator, while the unit is shown (its object active in the scene, not destroyed)
/// and <see cref="Visible"/>. What is hung on the unit (a weapon in the hand, an effect) stays a
/// scene object of its own and is drawn as such, posed by the same animator.
/// </summary>
public sealed class UnitLook : Component, IAttachedSlot
{
    UnitModel? _model;

    int IAttachedSlot.AttachedSlot { get; set; } = -1;

    /// <summary>
    /// The model the unit is drawn as; null draws nothing. Changing it changes the look from the
    /// next frame drawn on: the animator is looked up again then.
    /// </summary>
    public UnitModel? Model
    {
        get => _model;
        set
        {
            _model = value;
            Poser = value == null ? null : GetComponent<Animator>();
        }
    }

    /// <summary>False hides the unit's look (its objects and what it holds are untouched).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The animator on the root that poses the unit (found when the model is set); null draws it unposed.</summary>
    public Animator? Poser { get; private set; }

    /// <summary>Makes this unit one of <paramref name="model"/> (its root's animator, added before, poses it).</summary>
    public void Bind(UnitModel model) => Model = model;

    protected internal override void OnAttached() => Drawables.Of(Engine).Looks.Add(this);

    protected internal override void OnDetached()
    {
        Drawables.Of(Engine).Looks.Remove(this);
        _model = null;
        Poser = null;
    }
}
