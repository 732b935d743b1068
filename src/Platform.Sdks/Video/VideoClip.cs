namespace Keykeepers.Platform.Sdks.Video;

/// <summary>
/// A decoded looping clip: its size, each frame's display time, and, when the decoder produced
/// pixels, each frame's RGBA pixels (row 0 at the bottom, as in engine textures). A decoder that
/// only reads the clip's structure (headless) leaves <see cref="Frames"/> null.
/// </summary>
public sealed class VideoClip
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>How long each frame stays on screen, in seconds.</summary>
    public float[] Delays { get; }

    public Rendering.Color[][]? Frames { get; }

    public int FrameCount => Delays.Length;

    public VideoClip(int width, int height, float[] delays, Rendering.Color[][]? frames = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A clip needs a positive size.");
        if (delays.Length == 0) throw new ArgumentException("A clip needs at least one frame.", nameof(delays));
        if (frames != null && frames.Length != delays.Length) throw new ArgumentException("One pixel array per frame.", nameof(frames));
        Width = width;
        Height = height;
        Delays = delays;
        Frames = frames;
    }
}
