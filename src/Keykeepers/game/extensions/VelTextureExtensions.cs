using Keykeepers.Platform.Rendering;

namespace Keykeepers.Game.Extensions;

public static class VelTextureExtensions
{
    /// <summary>Squared colour distance under which two colours count as equal.</summary>
    const float SameColor = 1e-10f;

    /// <summary>A new texture with the same size and pixels, not yet applied (the renderer has not seen it).</summary>
    public static Texture2D Duplicate(this Texture2D texture)
    {
        var copy = new Texture2D(texture.Width, texture.Height, texture.Name);
        copy.SetPixels(texture.PixelSpan);
        return copy;
    }

    /// <summary>Every pixel equal to <paramref name="color"/> becomes <paramref name="colorReplace"/>; not applied.</summary>
    public static void ReplaceColor(this Texture2D texture, Color color, Color colorReplace)
    {
        var pixels = texture.GetPixels();
        var target = color.ToVector4();
        for (var i = 0; i < pixels.Length; i++)
            if ((pixels[i].ToVector4() - target).LengthSquared() < SameColor) pixels[i] = colorReplace;
        texture.SetPixels(pixels);
    }

    /// <summary>
    /// A copy the game may read and write. The engine keeps every texture in memory, so no render
    /// target is needed: the copy is the same pixels, applied so the renderer uploads it.
    /// </summary>
    public static Texture2D DuplicateReadable(this Texture2D texture)
    {
        var copy = texture.Duplicate();
        copy.Apply();
        return copy;
    }
}
