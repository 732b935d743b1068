namespace Keykeepers.Platform.Audio;

/// <summary>A sound in memory: 16-bit PCM samples, interleaved when there is more than one channel.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public int Frames => Samples.Length / Channels;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => Name;
}
