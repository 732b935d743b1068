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
    Animator? _poser;
    int _poserVersion = -1;

    int IAttachedSlot.AttachedSlot { get; set; } = -1;

    /// <summary>The model the unit is drawn as; null draws nothing. Changing it changes the look from the next frame drawn on.</summary>
    public UnitModel? Model { get; set; }

    /// <summary>False hides the unit's look (its objects and what it holds are untouched).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// The animator on the root that poses the unit; null draws it unposed. Found again only when
    /// the scene's hierarchy or its set of animators changed (an animator added or destroyed
    /// counts), not per frame.
    /// </summary>
    public Animator? Poser
    {
        get
        {
            var version = Engine.HierarchyVersion;
            if (version == _poserVersion) return _poser;
            _poserVersion = version;
            return _poser = GetComponent<Animator>();
        }
    }

    /// <summary>Makes this unit one of <paramref name="model"/>, posed by its root's animator.</summary>
    public void Bind(UnitModel model) => Model = model;

    protected internal override void OnAttached() => Drawables.Of(Engine).Looks.Add(this);

    protected internal override void OnDetached()
    {
        Drawables.Of(Engine).Looks.Remove(this);
        Model = null;
        _poser = null;
        _poserVersion = -1;
    }
}
