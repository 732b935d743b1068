using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Rendering;

namespace Plexa.Outside;

/// <summary>Video playback (<see cref="OutsideServices.Video"/>): a player on a scene object, for the cross-promotion box.</summary>
public interface IVideoPlayback
{
    IVideoPlayer AddPlayer(SceneObject on);
}

/// <summary>One clip from an address: prepared, then played or paused; its current frame as a texture.</summary>
public interface IVideoPlayer
{
    string? Url { get; set; }
    bool IsPrepared { get; }
    /// <summary>The clip is being fetched or read: it becomes prepared, or fails, by itself.</summary>
    bool IsPreparing { get; }
    Texture2D Texture { get; }
    void Prepare();
    void Play();
    void Pause();
}
