/*
 * Converts colours two ways: From yields clamped bytes, Rgb passes floats through unclamped and
 * drops alpha.
 */
namespace Keykeepers.Desktop.Rendering;

/// <summary>Engine colours (float channels) as Raylib's byte colours.</summary>
public static class RaylibColors
{
    public static Raylib_cs.Color From(Platform.Rendering.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static System.Numerics.Vector3 Rgb(Platform.Rendering.Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Clamped before the cast, which would wrap: 1.2 gives 306, held at 255 instead of becoming
    /// 50.
    /// </summary>
    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
