using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Game.Economy;

/// <summary>A splinter of a broken <see cref="Minable"/>: it hops out, tumbling, lies a moment and goes.</summary>
public class WoodPiece : VelBehaviour
{
    public float spread = 1.4f;
    public float lifetime = 1.6f;

    protected override void Start()
    {
        var random = Engine.Random;
        var p = Transform.Position;
        var landing = new Vector3(p.X + random.Range(-spread, spread), 0.06f, p.Z + random.Range(-spread, spread));
        Transform.DoJump(landing, random.Range(0.6f, 1.2f), 1, 0.5f);
        Transform.DoRotate(new Vector3(random.Range(0, 360), random.Range(0, 360), 0f), 0.5f);
        InvokeCallback(lifetime, () => Destroy(SceneObject));
    }
}
