using Keykeepers.Platform.Audio;
using Keykeepers.Platform.Logging;
using Raylib_cs;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// The engine's voices through Raylib's audio device. Each clip is uploaded once; each voice
/// plays on its own alias of it, so one-shots of the same clip overlap. A looping voice that
/// reaches its end is started again. Volume, pitch and pan follow the engine every frame.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<long, Sound> _voices = new();

    RaylibAudioDevice() { }

    public bool IsAvailable => true;

    /// <summary>Opens the default audio device; null, with one info line, when the machine has none.</summary>
    public static RaylibAudioDevice? TryOpen(Log log)
    {
        if (AudioProbe.LooksAvailable()) Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            log.Info("[Desktop] audio device open");
            return new RaylibAudioDevice();
        }
        log.Info("[Desktop] no audio device; the game runs silently");
        return null;
    }

    public void Start(AudioVoice voice)
    {
        var sound = Raylib.LoadSoundAlias(SoundOf(voice.Clip));
        _voices[voice.Id] = sound;
        Apply(sound, voice);
        Raylib.PlaySound(sound);
        if (voice.IsPaused) Raylib.PauseSound(sound);
    }

    public void Stop(AudioVoice voice)
    {
        if (!_voices.Remove(voice.Id, out var sound)) return;
        Raylib.StopSound(sound);
        Raylib.UnloadSoundAlias(sound);
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (!_voices.TryGetValue(voice.Id, out var sound)) return;
        if (paused) Raylib.PauseSound(sound);
        else Raylib.ResumeSound(sound);
    }

    public void Update(AudioVoice voice)
    {
        if (!_voices.TryGetValue(voice.Id, out var sound)) return;
        Apply(sound, voice);
        if (voice.Loop && !voice.IsPaused && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
    }

    static void Apply(Sound sound, AudioVoice voice)
    {
        Raylib.SetSoundVolume(sound, voice.Gain);
        Raylib.SetSoundPitch(sound, voice.Pitch);
        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(sound, 0.5f - voice.Pan * 0.5f);
    }

    Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var bytes = clip.Samples.Length * sizeof(short);
        var data = (short*)Raylib.MemAlloc((uint)Math.Max(bytes, 2));
        clip.Samples.AsSpan().CopyTo(new Span<short>(data, clip.Samples.Length));
        var wave = new Wave
        {
            SampleCount = (uint)clip.Frames,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = data,
        };
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var sound in _voices.Values)
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
        _voices.Clear();
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
