using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Audio;

/// <summary>
/// A sound emitter on a scene object: its own clip (played once or looping, paused, resumed,
/// stopped) and any number of one-shots mixed over it. With a spatial blend above 0 it is heard
/// from where its object stands, fading with distance to the listener.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    float _spatialBlend;
    float _minDistance = 1f;
    float _maxDistance = 500f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            // A new clip (or none) ends what the old one was playing, as a player's tape would.
            Engine.Audio.StopMain(this);
        }
    }

    public float Volume { get => _volume; set => _volume = Clamp(value, 0f, 1f, 1f); }

    /// <summary>Playback speed; also raises or lowers the tone. Kept in 0.1 … 3.</summary>
    public float Pitch { get => _pitch; set => _pitch = Clamp(value, 0.1f, 3f, 1f); }

    public bool Loop { get; set; }

    /// <summary>0 is heard the same everywhere, 1 fully from the object's position.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Clamp(value, 0f, 1f, 0f); }

    public float MinDistance { get => _minDistance; set => _minDistance = Clamp(value, 0.01f, 100000f, 1f); }
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Clamp(value, 0.02f, 100000f, 500f); }
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The source's own clip is sounding (not paused, not over).</summary>
    public bool IsPlaying => Engine.Audio.MainVoice(this) is { IsPaused: false };

    /// <summary>The source's own clip was paused and waits for <see cref="UnPause"/>.</summary>
    public bool IsPaused => Engine.Audio.MainVoice(this) is { IsPaused: true };

    /// <summary>Seconds into the source's own clip.</summary>
    public float Time => (float)(Engine.Audio.MainVoice(this)?.Position ?? 0);

    /// <summary>Starts the source's clip from the beginning; one already playing restarts.</summary>
    public void Play()
    {
        if (IsDestroyed) return;
        Engine.Audio.StopMain(this);
        if (_clip != null) Engine.Audio.Start(this, _clip, oneShot: false, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is already playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || IsDestroyed) return;
        Engine.Audio.Start(this, clip, oneShot: true, Clamp(volumeScale, 0f, 1f, 1f));
    }

    public void Pause() => Engine.Audio.SetPaused(this, true);

    public void UnPause() => Engine.Audio.SetPaused(this, false);

    public void Stop() => Engine.Audio.StopAll(this);

    protected internal override void OnDetached() => Engine.Audio.StopAll(this);

    static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
