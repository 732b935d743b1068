using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Sdks.Video;

/// <summary>
/// The engine's video playback service: which decoder turns fetched clips into frames. Headless
/// engines read only the clips' structure; the desktop host sets a decoder that yields pixels.
/// </summary>
public sealed class VideoService : IVideoPlayback
{
    public IVideoPlayer AddPlayer(SceneObject on) => on.AddComponent<VideoPlayer>();

    public IVideoDecoder Decoder { get; set; } = new GifFrameReader();
}
