using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Units;

/// <summary>
/// Ages a print whose unit was destroyed while it lay: it fades as it would have, then removes
/// itself. Added only then, so prints of living units have no update at all.
/// </summary>
public sealed class OrphanFootprint : Behaviour
{
    internal Footprint? print;
    internal float age;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age < Footprint.LIFETIME) return;
        if (print == null || print.IsDestroyed || print.Fade(age)) Destroy(SceneObject);
    }
}
