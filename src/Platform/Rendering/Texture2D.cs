/*
 * Holds the pixels as one row-by-row array. Writes change that array at once but leave Version
 * alone, so a caller finishes a batch of them with Apply to make the change noticeable.
 */
namespace Keykeepers.Platform.Rendering;

/// <summary>An RGBA image in memory; row 0 is the bottom row, as in screen space.</summary>
public sealed class Texture2D
{
    readonly Color[] _pixels;

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads a texture whose version changed.</summary>
    public int Version { get; private set; }

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color[width * height];
    }

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];
    public void SetPixel(int x, int y, Color c) => _pixels[Index(x, y)] = c;
    /// <summary>
    /// A copy, so editing the result leaves the texture as it was; the span properties below view
    /// the live array instead.
    /// </summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.");
        pixels.CopyTo(_pixels);
    }

    internal ReadOnlySpan<Color> Pixels => _pixels;
    public ReadOnlySpan<Color> PixelSpan => _pixels;

    public void Apply() => Version++;

    /// <summary>
    /// Coordinates outside the image are clamped to the nearest edge: in a 4 × 3 texture (5, -1)
    /// becomes (3, 0), index 3.
    /// </summary>
    int Index(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return y * Width + x;
    }
}
