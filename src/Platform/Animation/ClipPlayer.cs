using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Animation;

/// <summary>
/// Plays one named clip at a time on its object's hierarchy, on game time. Asking for the clip that
/// is already playing lets it carry on rather than restarting it, so several requests in one frame
/// play it once; another clip takes over at once, from its own start.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    readonly Dictionary<string, AnimationClip> _clips = new();
    AnimationClip? _current;
    float _time;

    public bool IsPlaying { get; private set; }
    public AnimationClip? CurrentClip => _current;
    public float NormalizedTime => _current == null || _current.Duration <= 0f ? 1f : MathF.Min(_time / _current.Duration, 1f);

    /// <summary>Raised each time a clip starts from its beginning.</summary>
    public event Action<AnimationClip>? ClipStarted;

    protected override void Update()
    {
        if (!IsPlaying || _current == null) return;
        _time += Time.DeltaTime;
        var t = NormalizedTime;
        _current.Sample(Transform, t);
        if (t >= 1f) IsPlaying = false;
    }

    /// <summary>Adds a clip, replacing any of the same name.</summary>
    public ClipPlayer AddClip(AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        return this;
    }

    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>Starts the named clip; false (and a warning) when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Engine.Log.Warning($"[ClipPlayer] no clip '{name}' on '{SceneObject.Name}'.");
            return false;
        }
        if (IsPlaying && _current == clip) return true;
        _current = clip;
        _time = 0f;
        IsPlaying = true;
        clip.Sample(Transform, 0f);
        ClipStarted?.Invoke(clip);
        return true;
    }

    public bool IsPlayingClip(string name) => IsPlaying && _current?.Name == name;

    /// <summary>Stops where the clip stands.</summary>
    public void Stop() => IsPlaying = false;
}
