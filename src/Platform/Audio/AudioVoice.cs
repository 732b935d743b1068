using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Audio;

/// <summary>
/// One sound being heard: a source's own clip, or a one-shot mixed over it. The engine advances
/// it in real time and works out its gain and pan; the device only follows. Voices are reused:
/// an object stands for one sound only while it is among the engine's voices, and a device
/// that remembers sounds past <see cref="IAudioDevice.Stop"/> keys them by <see cref="Id"/>,
/// which is never given twice.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice() => Source = null!;

    /// <summary>Makes this (new or returned) voice the start of a new sound.</summary>
    internal AudioVoice Begin(long id, AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Id = id;
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
        Position = 0;
        IsPaused = false;
        Gain = Pan = 0f;
        DeviceState = null;
        Finished = false;
        return this;
    }

    /// <summary>
    /// Ended: the device's handle goes. Source and clip stay readable (a late reader of an ended
    /// voice must not crash) until the voice begins again.
    /// </summary>
    internal void Clear() => DeviceState = null;

    public long Id { get; private set; }
    public AudioSource Source { get; private set; }
    public AudioClip Clip { get; private set; } = null!;
    public bool IsOneShot { get; private set; }
    public float VolumeScale { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }
    public bool IsPaused { get; internal set; }
    public bool Loop => !IsOneShot && Source.Loop;
    public float Pitch => Source.Pitch;

    /// <summary>Volume after the source's volume, the one-shot's scale, distance and the master volume.</summary>
    public float Gain { get; internal set; }

    /// <summary>-1 left … 1 right.</summary>
    public float Pan { get; internal set; }

    /// <summary>Free for the device to keep its own handle in, until the voice is stopped.</summary>
    public object? DeviceState { get; set; }

    internal bool Finished { get; set; }
}
