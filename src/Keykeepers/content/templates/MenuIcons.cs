using System.Numerics;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Content.Templates;

/// <summary>The menus' icons, painted in code: a gold coin with a rim and a shine, a faceted pink gem, and the play mark of the rewarded offer.</summary>
public static class MenuIcons
{
    public const int Side = 96;

    public static Sprite Gold() => Paint("Gold", Coin);

    public static Sprite Gem() => Paint("Gem", Diamond);

    /// <summary>A white disc holding a purple triangle pointing right.</summary>
    public static Sprite Play() => Paint("Play", PlayMark);

    static Sprite Paint(string name, Func<Vector2, Color> shade)
    {
        var texture = new Texture2D(Side, Side, name);
        var pixels = new Color[Side * Side];
        // Four samples a pixel soften the edges.
        ReadOnlySpan<Vector2> samples = [new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f)];
        for (var y = 0; y < Side; y++)
        for (var x = 0; x < Side; x++)
        {
            float r = 0f, g = 0f, b = 0f, a = 0f;
            foreach (var s in samples)
            {
                var c = shade(new Vector2((x + s.X) / Side * 2f - 1f, (y + s.Y) / Side * 2f - 1f));
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
            }
            pixels[y * Side + x] = a <= 0f ? new Color(0f, 0f, 0f, 0f) : new Color(r / a, g / a, b / a, a / samples.Length);
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return new Sprite(texture, name);
    }

    /// <summary>p runs over −1 … 1 on both axes, y up.</summary>
    static Color Coin(Vector2 p)
    {
        var d = p.Length();
        if (d > 0.96f) return default;
        if (d > 0.84f) return Palette.Darker(Palette.Gold, 0.35f);
        if (d > 0.74f) return Palette.Lighter(Palette.Gold, 0.15f);
        // A raised star-less face: a slightly darker disc with a light crescent at the top left.
        var shine = Vector2.Distance(p, new Vector2(-0.28f, 0.3f)) < 0.3f;
        if (shine) return Palette.Lighter(Palette.Gold, 0.55f);
        if (MathF.Abs(p.X) < 0.12f && MathF.Abs(p.Y) < 0.42f) return Palette.Darker(Palette.Gold, 0.2f);
        return Palette.Gold;
    }

    static Color PlayMark(Vector2 p)
    {
        if (p.Length() > 0.96f) return default;
        var inside = p.X >= -0.3f && p.X <= 0.48f && MathF.Abs(p.Y) <= (0.48f - p.X) * 0.62f;
        return inside ? Palette.Purple : Color.White;
    }

    static Color Diamond(Vector2 p)
    {
        var pink = Palette.Pink;
        // Crown: a trapezoid from y 0.2 to 0.62; pavilion: a triangle down to y −0.9.
        var top = p.Y >= 0.2f && p.Y <= 0.62f && MathF.Abs(p.X) <= 0.62f + (0.62f - p.Y) * 0.55f - 0.23f;
        var bottom = p.Y < 0.2f && p.Y >= -0.9f && MathF.Abs(p.X) <= (p.Y + 0.9f) / 1.1f * 0.73f;
        if (!top && !bottom) return default;
        if (top) return p.X < -0.15f ? Palette.Lighter(pink, 0.5f) : p.X > 0.15f ? Palette.Lighter(pink, 0.15f) : Palette.Lighter(pink, 0.35f);
        return p.X < 0f ? pink : Palette.Darker(pink, 0.25f);
    }
}
