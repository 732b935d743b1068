using Keykeepers.Game.Core;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Units;

/// <summary>
/// Leaves footprints: the walk cycle calls the two steps when a foot touches the ground. Prints
/// that have faded come back here and are laid again, so a walk makes no new objects once the
/// first few prints exist.
/// </summary>
public class AnimationEvent : VelBehaviour
{
    public Transform? leftFoot;
    public Transform? rightFoot;
    public Prefab? footprintTemplate;
    readonly Stack<Footprint> _spare = new(16);

    public int SpareFootprints => _spare.Count;

    public void LeftFootstep() => SpawnFootprint(leftFoot);

    public void RightFootstep() => SpawnFootprint(rightFoot);

    /// <summary>A print under <paramref name="trs"/>, flat on the ground, turned like the unit.</summary>
    public void SpawnFootprint(Transform? trs)
    {
        if (trs == null || footprintTemplate == null) return;
        var print = _spare.Count > 0 ? _spare.Pop() : Instantiate(footprintTemplate).GetComponent<Footprint>();
        if (print == null) return;
        print.owner = this;
        print.Lay(trs.Position, Transform.EulerAngles.Y);
    }

    /// <summary>Takes back a print that has faded.</summary>
    internal void Return(Footprint print)
    {
        print.SceneObject.SetActive(false);
        _spare.Push(print);
    }

    protected override void OnDestroyNotQuitting()
    {
        while (_spare.Count > 0) Destroy(_spare.Pop().SceneObject);
    }
}
