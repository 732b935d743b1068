namespace Keykeepers.Platform.Sdks.Video;

/// <summary>Turns a fetched clip's bytes into a <see cref="VideoClip"/>; the desktop host plugs in one that decodes pixels.</summary>
public interface IVideoDecoder
{
    /// <summary>The media types this decoder reads, for the fetch's Accept header ("image/gif").</summary>
    string Accept { get; }

    /// <summary>The clip, or null with <paramref name="error"/> saying why. Never throws on bad data.</summary>
    VideoClip? Decode(byte[] data, out string? error);
}
