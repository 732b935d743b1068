/*
 * Paints one white square texture when the type is first used, with only the alpha varying by
 * distance from the centre.
 */
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Desktop.Rendering;

/// <summary>A white disc fading out at its edge, the sprite every billboard is drawn with.</summary>
public static class SoftDot
{
    const int Size = 64;

    public static readonly Platform.Rendering.Texture2D Texture = Make();

    static Platform.Rendering.Texture2D Make()
    {
        var texture = new Platform.Rendering.Texture2D(Size, Size, "soft-dot");
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var dx = (x + 0.5f) / Size * 2f - 1f;
            var dy = (y + 0.5f) / Size * 2f - 1f;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // Distance 1 touches the square's sides: alpha stays 1 up to d = 2/3, is 0.5 at 5/6,
            // and 0 from 1 outwards.
            var a = Math.Clamp((1f - d) * 3f, 0f, 1f);
            texture.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        texture.Apply();
        return texture;
    }
}
