using System.Numerics;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Audio;

/// <summary>
/// The engine's sound: every voice of every source, advanced in real time each frame (sounds go
/// on while game time is frozen), its gain from the source's volume, distance and the master
/// volume, mirrored on the device. Every start is written to <see cref="Plays"/>.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The first plays of a run are kept one by one; after that only counted.</summary>
    public const int MaxRecordedPlays = 4096;

    readonly Engine _engine;
    readonly List<AudioVoice> _voices = new();
    // Ended voices, out of the list and stopped on the device, kept for the next plays.
    readonly Stack<AudioVoice> _spareVoices = new(16);
    readonly List<AudioListener> _listeners = new(1);
    // Room for a long session's plays from the start: growing the record mid-play allocated.
    readonly List<AudioPlay> _plays = new(RecordCapacity);
    const int RecordCapacity = 512;
    readonly Dictionary<string, int> _playCounts = new(32, StringComparer.Ordinal);
    IAudioDevice _device;
    long _nextVoice;
    bool _stepping;
    float _masterVolume = 1f;

    internal AudioSystem(Engine engine, IAudioDevice? device)
    {
        _engine = engine;
        _device = device ?? new NullAudioDevice();
    }

    public IAudioDevice Device
    {
        get => _device;
        set
        {
            for (var i = 0; i < _voices.Count; i++) _device.Stop(_voices[i]);
            _device = value ?? new NullAudioDevice();
            for (var i = 0; i < _voices.Count; i++) _device.Start(_voices[i]);
        }
    }

    public float MasterVolume { get => _masterVolume; set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The first <see cref="MaxRecordedPlays"/> plays, in order.</summary>
    public IReadOnlyList<AudioPlay> Plays => _plays;

    /// <summary>Plays started since the engine started, recorded or not.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays started per clip name.</summary>
    public IReadOnlyDictionary<string, int> PlayCounts => _playCounts;

    internal void AddListener(AudioListener listener) => _listeners.Add(listener);
    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal void Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var voice = (_spareVoices.Count > 0 ? _spareVoices.Pop() : new AudioVoice())
            .Begin(++_nextVoice, source, clip, oneShot, volumeScale);
        Mix(voice);
        _voices.Add(voice);
        Record(source, clip, oneShot, volumeScale);
        _device.Start(voice);
    }

    internal AudioVoice? MainVoice(AudioSource source)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.IsOneShot && !v.Finished && ReferenceEquals(v.Source, source)) return v;
        }
        return null;
    }

    internal void StopMain(AudioSource source)
    {
        var voice = MainVoice(source);
        if (voice != null) End(voice);
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (i < _voices.Count && ReferenceEquals(_voices[i].Source, source)) End(_voices[i]);
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Finished || !ReferenceEquals(v.Source, source) || v.IsPaused == paused) continue;
            v.IsPaused = paused;
            _device.SetPaused(v, paused);
        }
    }

    /// <summary>One frame of real time: voices move on, finished ones end, the device follows.</summary>
    internal void Step(float realDelta)
    {
        _stepping = true;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Finished) continue;
            if (!v.IsPaused) Advance(v, realDelta);
            if (v.Finished) continue;
            Mix(v);
            _device.Update(v);
        }
        _stepping = false;
        var kept = 0;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Finished) _voices[kept++] = v;
            else Retire(v);
        }
        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    void Advance(AudioVoice v, float realDelta)
    {
        v.Position += realDelta * v.Pitch;
        var length = v.Clip.Length;
        if (v.Position < length) return;
        if (v.Loop && length > 0) v.Position %= length;
        else End(v);
    }

    void End(AudioVoice v)
    {
        if (v.Finished) return;
        v.Finished = true;
        _device.Stop(v);
        // Outside the frame's pass the voice can go at once; inside it, the pass removes it at its end.
        if (_stepping || !_voices.Remove(v)) return;
        Retire(v);
    }

    /// <summary>Takes back a voice that is out of the list and was stopped on the device.</summary>
    void Retire(AudioVoice v)
    {
        v.Clear();
        _spareVoices.Push(v);
    }

    void Mix(AudioVoice v)
    {
        var s = v.Source;
        var gain = s.Volume * v.VolumeScale * _masterVolume;
        var pan = 0f;
        var listener = Listener;
        if (s.SpatialBlend > 0 && listener != null && !listener.IsDestroyed)
        {
            var offset = s.Transform.Position - listener.Transform.Position;
            var distance = offset.Length();
            var fade = Falloff(s.RolloffMode, distance, s.MinDistance, s.MaxDistance);
            gain *= 1f + (fade - 1f) * s.SpatialBlend;
            if (distance > 1e-4f)
            {
                var right = Vector3.Transform(Vector3.UnitX, listener.Transform.Rotation);
                pan = Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) * s.SpatialBlend;
            }
        }
        v.Gain = gain;
        v.Pan = pan;
    }

    /// <summary>How loud a positional sound is at <paramref name="distance"/>, 0 … 1.</summary>
    public static float Falloff(AudioRolloffMode mode, float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max || max <= min) return 0f;
        var t = (distance - min) / (max - min);
        return mode switch
        {
            AudioRolloffMode.Linear => 1f - t,
            AudioRolloffMode.Custom => (1f - t) * (1f - t) * (1f + 2f * t),
            _ => MathF.Min(1f, min / distance) * (1f - t),
        };
    }

    void Record(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        PlayCount++;
        _playCounts[clip.Name] = _playCounts.GetValueOrDefault(clip.Name) + 1;
        if (_plays.Count >= MaxRecordedPlays) return;
        _plays.Add(new AudioPlay(_engine.Time.FrameCount, _engine.Time.Now, clip.Name, source.SceneObject.Name,
            source.Volume * volumeScale, source.Pitch, !oneShot && source.Loop, source.SpatialBlend > 0));
    }
}
