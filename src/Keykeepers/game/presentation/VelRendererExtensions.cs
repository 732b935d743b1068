using Keykeepers.Platform.Rendering;

namespace Keykeepers.Game.Presentation;

/// <summary>Colour and opacity of a renderer; the engine's renderer draws in one flat colour, its only material.</summary>
public static class VelRendererExtensions
{
    public static float GetOpacity(this MeshRenderer renderer) => renderer.Color.A;

    public static void SetOpacity(this MeshRenderer renderer, float a) => renderer.Color = renderer.Color.WithAlpha(a);

    public static void SetColor(this MeshRenderer renderer, Color color) => renderer.Color = color;
}
