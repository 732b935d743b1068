using Keykeepers.Platform.Rendering;

namespace Keykeepers.Game.Extensions;

/// <summary>Colour, opacity and materials of a renderer's material slots.</summary>
public static class VelRendererExtensions
{
    /// <summary>The first material's alpha; 0 without a material.</summary>
    public static float GetOpacity(this MeshRenderer renderer) =>
        renderer.Materials.Length > 0 && renderer.Materials[0] is { } first ? first.Color.A : 0f;

    public static void SetOpacity(this MeshRenderer renderer, float a)
    {
        foreach (var material in renderer.Materials)
            if (material != null) material.Color = material.Color.WithAlpha(a);
    }

    public static void SetColor(this MeshRenderer renderer, Color color)
    {
        foreach (var material in renderer.Materials)
            if (material != null) material.Color = color;
    }

    /// <summary>Every slot holds <paramref name="m"/>, as many slots as before; none stays none.</summary>
    public static void ChangeAllMaterial(this MeshRenderer renderer, Material m)
    {
        var slots = renderer.Materials;
        if (slots.Length == 0) return;
        var changed = new Material?[slots.Length];
        Array.Fill(changed, m);
        renderer.Materials = changed;
    }
}
