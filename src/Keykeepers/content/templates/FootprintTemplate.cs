using System.Numerics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;

namespace Keykeepers.Content.Templates;

/// <summary>A small dark print on the ground that shrinks away after a moment, so a long walk leaves no clutter.</summary>
public static class FootprintTemplate
{
    const float Lifetime = 1.2f;
    const float FadeDuration = 0.6f;

    public static readonly Prefab Prefab = new("Footprint", engine =>
    {
        var root = engine.CreateObject("Footprint");
        var print = Shapes.Add(engine, "Print", Primitive.Cylinder, Palette.GrassDark, new Vector3(0f, 0.015f, 0f),
            new Vector3(0.16f, 0.005f, 0.24f), root.Transform);
        print.Transform.DoScale(Vector3.Zero, FadeDuration).SetDelay(Lifetime).OnComplete(() => engine.Destroy(root));
        return root;
    });
}
