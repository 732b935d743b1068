using Keykeepers.Platform.Sdks.Video;

namespace Plexa.Tests.Services;

/// <summary>A decoder for tests: a body reading "clip" is a two-frame 2x2 clip, anything else is undecodable.</summary>
public sealed class TextClipDecoder : IVideoDecoder
{
    public string Accept => "image/gif";

    public VideoClip? Decode(byte[] data, out string? error)
    {
        error = System.Text.Encoding.UTF8.GetString(data) == "clip" ? null : "not a clip";
        if (error != null) return null;
        var red = Enumerable.Repeat(Keykeepers.Platform.Rendering.Color.Red, 4).ToArray();
        var blue = Enumerable.Repeat(Keykeepers.Platform.Rendering.Color.Blue, 4).ToArray();
        return new VideoClip(2, 2, [0.1f, 0.1f], [red, blue]);
    }
}
