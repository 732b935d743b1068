using System.Numerics;
using Keykeepers.Platform.Audio;
using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Feedback;

/// <summary>
/// The SDK's sound service. Effects play by name on channels (effect name + caller's key), each
/// with its own repeat limiter on game time; music is one looping source. Every effect passes the
/// configuration switch and the player's toggle first; music is gated the same way.
/// </summary>
[ExecutionOrder(-10)]
public sealed class SoundManager : BaseManager
{
    const string Prefix = "[SOUNDMANAGER] ";
    public const string EFFECT_SOURCE_PREFIX = "AudioSourceEffects-";
    public const string MUSIC_SOURCE = "AudioSourceMusics";

    AudioSource? _audioSourceMusics;
    // Room for every effect of a game: the first play of one mid-play does not grow the table.
    readonly Dictionary<string, SoundElement> _effects = new(32, StringComparer.Ordinal);
    SoundResourcesManager _rc = null!;
    // One setup filled in for each play: a play reads it and keeps nothing of it, so a hit or a
    // key's tick makes no new object.
    readonly SoundEffectSetup _setup = new();

    /// <summary>The music source once the first accepted <see cref="PlayMusic"/> made it.</summary>
    public AudioSource? MusicSource => _audioSourceMusics;

    public SoundResourcesManager Catalogue => _rc;

    protected override void Awake()
    {
        base.Awake();
        _rc = AddChild<SoundResourcesManager>("");
    }

    public void PlayEffect(string song, float volume = 1f, string key = "", float delta = 0.03f) =>
        _PlayEffect(song, Setup(volume, 1f, false, null, 10f, key, delta));

    public void PlayEffect(string song, float volume, float pitch, string key = "", float delta = 0.03f) =>
        _PlayEffect(song, Setup(volume, pitch, false, null, 10f, key, delta));

    public void PlayEffect(string song, float volume, float pitch, bool loop, string key = "", float delta = 0.03f) =>
        _PlayEffect(song, Setup(volume, pitch, loop, null, 10f, key, delta));

    public void PlayEffect(string song, float volume, float pitch, Transform spacialParent, float spacialMaxDistance,
        bool loop = false, string key = "", float delta = 0.03f) =>
        _PlayEffect(song, Setup(volume, pitch, loop, spacialParent, spacialMaxDistance, key, delta));

    public void PauseEffect(string song)
    {
        if (!_effects.TryGetValue(song, out var channel)) return;
        var source = channel.audioSource;
        if (IsLive(source) && source.Loop) source.Pause();
        else Engine.Log.Error(Prefix + "EFFECT NOT FOUND OR NOT LOOPING " + song);
    }

    public void UnPauseEffect(string song)
    {
        if (!_effects.TryGetValue(song, out var channel)) return;
        var source = channel.audioSource;
        if (IsLive(source) && source.Loop) source.UnPause();
        else Engine.Log.Error(Prefix + "EFFECT NOT FOUND OR NOT LOOPING " + song);
    }

    public void StopEffect(string song)
    {
        if (_effects.TryGetValue(song, out var channel))
        {
            // A spatial channel whose parent was destroyed has nothing left to stop.
            if (IsLive(channel.audioSource)) channel.audioSource.Stop();
            return;
        }
        Engine.Log.Error(Prefix + "EFFECT NOT FOUND " + song);
    }

    public AudioSource? GetEffectAudioSource(string song)
    {
        if (_effects.TryGetValue(song, out var channel)) return IsLive(channel.audioSource) ? channel.audioSource : null;
        Engine.Log.Error(Prefix + "EFFECT NOT FOUND " + song);
        return null;
    }

    public AudioClip? GetEffectAudioClip(string song)
    {
        if (_rc.effects.TryGetValue(song, out var clip)) return clip;
        Engine.Log.Error(Prefix + "EFFECT NOT FOUND " + song);
        return null;
    }

    public AudioClip? GetMusicAudioClip(string song)
    {
        if (_rc.musics.TryGetValue(song, out var clip)) return clip;
        Engine.Log.Error(Prefix + "MUSIC NOT FOUND " + song);
        return null;
    }

    public bool CanMusic() => Config.SoundMusic && Managers.Data?.GetSoundMusic() == true;

    public void PlayMusic(string song, float volume = 0.5f)
    {
        if (!CanMusic()) return;
        if (_audioSourceMusics == null)
        {
            _audioSourceMusics = AddChild<AudioSource>(MUSIC_SOURCE);
            _audioSourceMusics.Loop = true;
        }
        if (_rc.musics.TryGetValue(song, out var clip))
        {
            _audioSourceMusics.Clip = clip;
            _audioSourceMusics.Volume = volume;
            _audioSourceMusics.Play();
            return;
        }
        Engine.Log.Error(Prefix + "MUSIC NOT FOUND " + song);
    }

    public void PauseMusic() => _audioSourceMusics?.Pause();

    public void UnPauseMusic()
    {
        if (_audioSourceMusics != null && CanMusic()) _audioSourceMusics.UnPause();
    }

    public void StopMusic()
    {
        if (_audioSourceMusics != null) _audioSourceMusics.Clip = null;
    }

    public void CheckStartStopMusic()
    {
        if (_audioSourceMusics == null) return;
        if (Managers.Data?.GetSoundMusic() == true) _audioSourceMusics.UnPause();
        else _audioSourceMusics.Pause();
    }

    /// <summary>A new child named after T when <paramref name="n"/> is empty, keeping its world place, carrying a new T.</summary>
    public T AddChild<T>(string n = "") where T : Component, new()
    {
        var child = new SceneObject(n.Length == 0 ? typeof(T).Name : n, Engine);
        child.Transform.SetParent(SceneObject.Transform, worldPositionStays: true);
        return child.AddComponent<T>();
    }

    void _PlayEffect(string song, SoundEffectSetup setup)
    {
        if (!Config.SoundEffect || Managers.Data?.GetSoundEffect() != true) return;
        if (!_rc.effects.TryGetValue(song, out var clip))
        {
            Engine.Log.Error(Prefix + "EFFECT NOT FOUND " + song);
            return;
        }
        var k = song + setup.key;
        var now = Time.Now;
        _effects.TryGetValue(k, out var channel);
        if (channel != null && now < channel.time) return;
        if (channel == null)
        {
            channel = new SoundElement { audioSource = NewEffectSource(song) };
            _effects[k] = channel;
        }
        else if (!IsLive(channel.audioSource))
        {
            // The spatial parent took the old source with it when it was destroyed; the channel gets a fresh one.
            channel.audioSource = NewEffectSource(song);
        }
        channel.time = now + setup.delta;
        var source = channel.audioSource;
        source.Volume = setup.volume;
        source.Pitch = setup.pitch;
        if (setup.spacialParent != null && !setup.spacialParent.SceneObject.IsDestroyed)
        {
            source.Transform.SetParent(setup.spacialParent, worldPositionStays: false);
            source.Transform.LocalPosition = Vector3.Zero;
            source.MaxDistance = setup.spacialMaxDistance;
            source.SpatialBlend = 1f;
            source.RolloffMode = AudioRolloffMode.Custom;
        }
        if (!setup.loop)
        {
            source.PlayOneShot(clip);
            return;
        }
        source.Clip = clip;
        source.Loop = true;
        source.Play();
    }

    SoundEffectSetup Setup(float volume, float pitch, bool loop, Transform? spacialParent, float spacialMaxDistance, string key, float delta)
    {
        var setup = _setup;
        setup.volume = volume;
        setup.pitch = pitch;
        setup.loop = loop;
        setup.spacialParent = spacialParent;
        setup.spacialMaxDistance = spacialMaxDistance;
        setup.key = key;
        setup.delta = delta;
        return setup;
    }

    AudioSource NewEffectSource(string song) => AddChild<AudioSource>(EFFECT_SOURCE_PREFIX + song);

    static bool IsLive(AudioSource? source) =>
        source != null && !source.IsDestroyed && !source.SceneObject.IsDestroying;
}
