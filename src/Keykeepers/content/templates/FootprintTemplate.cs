using System.Numerics;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>A small dark print on the ground that shrinks away after a moment, so a long walk leaves no clutter.</summary>
public static class FootprintTemplate
{
    public static readonly Prefab<Footprint> Prefab = new("Footprint", engine =>
    {
        var root = engine.CreateObject("Footprint");
        var print = Shapes.Add(engine, "Print", Primitive.Cylinder, Palette.GrassDark, new Vector3(0f, 0.015f, 0f),
            new Vector3(0.16f, 0.005f, 0.24f), root.Transform);
        root.AddComponent<Footprint>().print = print.Transform;
        return root;
    });
}
