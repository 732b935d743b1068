using System.Runtime.InteropServices;
using Keykeepers.Platform.Sdks.Video;
using Raylib_cs;
using EngineColor = Keykeepers.Platform.Rendering.Color;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Decodes animated GIF clips to pixels with the window library's own image loader. The engine's
/// structure reader checks the file and gives the frame delays first, so a hostile file is refused
/// before the native loader sees it and the pixel budget is known in advance.
/// </summary>
public sealed unsafe class RaylibGifDecoder : IVideoDecoder
{
    /// <summary>Pixels of all frames together; a clip past it is refused rather than allocated.</summary>
    public const long MaxPixels = 24L * 1024 * 1024;

    public string Accept => "image/gif";

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    static extern Image LoadImageAnimFromMemory(sbyte* fileType, byte* fileData, int dataSize, int* frames);

    public VideoClip? Decode(byte[] data, out string? error)
    {
        var structure = GifFrameReader.Read(data, out error);
        if (structure == null) return null;
        if ((long)structure.Width * structure.Height * structure.FrameCount > MaxPixels)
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
            return new VideoClip(image.Width, image.Height, structure.Delays[..count], CopyFrames(image, count));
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

    /// <summary>The loader's frames run top row first, one after another; engine textures run bottom row first.</summary>
    static EngineColor[][] CopyFrames(Image image, int count)
    {
        var w = image.Width;
        var h = image.Height;
        var source = (byte*)image.Data;
        var frames = new EngineColor[count][];
        for (var f = 0; f < count; f++)
        {
            var pixels = new EngineColor[w * h];
            var frame = source + (long)f * w * h * 4;
            for (var y = 0; y < h; y++)
            {
                var row = frame + (long)(h - 1 - y) * w * 4;
                for (var x = 0; x < w; x++)
                {
                    var p = row + x * 4;
                    pixels[y * w + x] = EngineColor.FromBytes(p[0], p[1], p[2], p[3]);
                }
            }
            frames[f] = pixels;
        }
        return frames;
    }
}
