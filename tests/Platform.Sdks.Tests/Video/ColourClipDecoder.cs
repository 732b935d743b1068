using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Sdks.Video;

namespace Keykeepers.Platform.Sdks.Tests.Video;

/// <summary>A decoder for tests: any body is a 2x2 clip of three frames, red, green, blue, a tenth of a second each.</summary>
public sealed class ColourClipDecoder : IVideoDecoder
{
    public string Accept => "image/gif";

    public VideoClip? Decode(byte[] data, out string? error)
    {
        error = null;
        Color[] Of(Color c) => [c, c, c, c];
        return new VideoClip(2, 2, [0.1f, 0.1f, 0.1f], [Of(Color.Red), Of(Color.Green), Of(Color.Blue)]);
    }
}
