using System.Numerics;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Content.Templates;

/// <summary>
/// A small dark print on the ground that shrinks away after a moment, so a long walk leaves no
/// clutter. A walking crowd keeps some nine prints per unit lying at any time: they are packed
/// state drawn in one instanced batch, not scene objects.
/// </summary>
public static class FootprintTemplate
{
    public static readonly Footprint Print = new(Primitive.Cylinder, Palette.GrassDark, new Vector3(0.16f, 0.005f, 0.24f), 0.015f);
}
