using System.Runtime.InteropServices;
using Keykeepers.Platform.Sdks.Video;
using Raylib_cs;
using EngineColor = Keykeepers.Platform.Rendering.Color;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Decodes animated GIF clips to pixels with the window library's own image loader. The engine's
/// structure reader checks the file and gives the frame delays first, so a hostile file is refused
/// before the native loader sees it and the pixel budget is known in advance: the budget counts
/// the decoded pixels of every frame, whatever few bytes the file takes to describe them (a
/// 2 KB file can name 24 frames of 1024x1024).
/// </summary>
public sealed unsafe class RaylibGifDecoder : IVideoDecoder
{
    /// <summary>
    /// Pixels of all frames together that the native loader may be handed (it decodes every frame at
    /// full size, 4 bytes a pixel, for the moment of the copy); a clip past it is refused.
    /// </summary>
    public const long MaxDecodedPixels = 8L * 1024 * 1024;

    /// <summary>
    /// Pixels of all frames together that the clip keeps (as engine colours, 16 bytes a pixel); a clip
    /// past it within <see cref="MaxDecodedPixels"/> is scaled down by a whole factor until it fits.
    /// </summary>
    public const long MaxKeptPixels = 2L * 1024 * 1024;

    public string Accept => "image/gif";

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    static extern Image LoadImageAnimFromMemory(sbyte* fileType, byte* fileData, int dataSize, int* frames);

    public VideoClip? Decode(byte[] data, out string? error)
    {
        var structure = GifFrameReader.Read(data, out error);
        if (structure == null) return null;
        if ((long)structure.Width * structure.Height * structure.FrameCount > MaxDecodedPixels)
        {
            error = $"{structure.FrameCount} frames of {structure.Width}x{structure.Height} is too much to decode";
            return null;
        }
        var image = Load(data, out var frames);
        try
        {
            if (image.Data == null || frames <= 0 || image.Width != structure.Width || image.Height != structure.Height
                || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                error = "the image loader could not decode the clip";
                return null;
            }
            var count = Math.Min(frames, structure.FrameCount);
            var step = ScaleStep(image.Width, image.Height, count);
            var (width, height) = (Scaled(image.Width, step), Scaled(image.Height, step));
            return new VideoClip(width, height, structure.Delays[..count], CopyFrames(image, count, step));
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }

    static Image Load(byte[] data, out int frames)
    {
        var type = ".gif"u8;
        sbyte* fileType = stackalloc sbyte[type.Length + 1];
        for (var i = 0; i < type.Length; i++) fileType[i] = (sbyte)type[i];
        fileType[type.Length] = 0;
        int count = 0;
        Image image;
        fixed (byte* bytes = data) image = LoadImageAnimFromMemory(fileType, bytes, data.Length, &count);
        frames = count;
        return image;
    }

    /// <summary>The smallest whole factor by which <paramref name="count"/> frames of the size fit <see cref="MaxKeptPixels"/>.</summary>
    public static int ScaleStep(int width, int height, int count)
    {
        var step = 1;
        while ((long)Scaled(width, step) * Scaled(height, step) * count > MaxKeptPixels) step++;
        return step;
    }

    static int Scaled(int side, int step) => (side + step - 1) / step;

    /// <summary>
    /// The loader's frames run top row first, one after another; engine textures run bottom row first.
    /// Scaled down, each kept pixel is the first of its <paramref name="step"/> by <paramref name="step"/> block.
    /// </summary>
    static EngineColor[][] CopyFrames(Image image, int count, int step)
    {
        var w = image.Width;
        var h = image.Height;
        var (kw, kh) = (Scaled(w, step), Scaled(h, step));
        var source = (byte*)image.Data;
        var frames = new EngineColor[count][];
        for (var f = 0; f < count; f++)
        {
            var pixels = new EngineColor[kw * kh];
            var frame = source + (long)f * w * h * 4;
            for (var y = 0; y < kh; y++)
            {
                // Kept row y (bottom first) comes from the source row that many blocks up from the bottom.
                var row = frame + (long)(h - 1 - y * step) * w * 4;
                for (var x = 0; x < kw; x++)
                {
                    var p = row + (long)x * step * 4;
                    pixels[y * kw + x] = EngineColor.FromBytes(p[0], p[1], p[2], p[3]);
                }
            }
            frames[f] = pixels;
        }
        return frames;
    }
}
