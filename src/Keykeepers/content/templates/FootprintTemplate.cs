using System.Numerics;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>
/// A small dark print on the ground that shrinks away after a moment, so a long walk leaves no
/// clutter. One object: a walking crowd keeps some nine prints per unit lying at any time.
/// </summary>
public static class FootprintTemplate
{
    public static readonly Prefab<Footprint> Prefab = new("Footprint", engine =>
    {
        var print = Shapes.Add(engine, "Footprint", Primitive.Cylinder, Palette.GrassDark, Vector3.Zero, new Vector3(0.16f, 0.005f, 0.24f));
        var footprint = print.SceneObject.AddComponent<Footprint>();
        footprint.print = print.Transform;
        footprint.lift = 0.015f;
        return print.SceneObject;
    });
}
