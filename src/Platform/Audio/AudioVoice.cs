using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Audio;

/// <summary>
/// One sound being heard: a source's own clip, or a one-shot mixed over it. The engine advances
/// it in real time and works out its gain and pan; the device only follows.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(long id, AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Id = id;
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public long Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool IsOneShot { get; }
    public float VolumeScale { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }
    public bool IsPaused { get; internal set; }
    public bool Loop => !IsOneShot && Source.Loop;
    public float Pitch => Source.Pitch;

    /// <summary>Volume after the source's volume, the one-shot's scale, distance and the master volume.</summary>
    public float Gain { get; internal set; }

    /// <summary>-1 left … 1 right.</summary>
    public float Pan { get; internal set; }

    /// <summary>Free for the device to keep its own handle in.</summary>
    public object? DeviceState { get; set; }

    internal bool Finished { get; set; }
}
