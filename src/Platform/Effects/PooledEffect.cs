using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Effects;

/// <summary>
/// An effect copy that belongs to an <see cref="EffectPool"/>: its root system hands it back when
/// it has played, instead of removing it, and every reuse puts it back as its template made it
/// (scale, particle colours, no particles, each part restarted).
/// </summary>
public sealed class PooledEffect : Component
{
    EffectPool _pool = null!;
    ParticleSystem[] _systems = [];
    MinMaxGradient[] _startColors = [];
    MinMaxGradient[] _colorsOverLifetime = [];
    IRestartable[] _parts = [];
    Vector3 _scale;
    bool _used;
    Action<ParticleSystem>? _played;

    internal Prefab Template { get; private set; } = null!;

    /// <summary>True while parked in its pool, waiting to be handed out.</summary>
    public bool IsParked { get; private set; }

    internal void Init(EffectPool pool, Prefab template, ParticleSystem root)
    {
        _pool = pool;
        Template = template;
        _scale = Transform.LocalScale;
        var systems = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _systems = systems.ToArray();
        _startColors = new MinMaxGradient[_systems.Length];
        _colorsOverLifetime = new MinMaxGradient[_systems.Length];
        for (var i = 0; i < _systems.Length; i++)
        {
            _startColors[i] = _systems[i].StartColor;
            _colorsOverLifetime[i] = _systems[i].ColorOverLifetime;
            _systems[i].Prepare();
        }
        _parts = SceneObject.GetComponentsInChildren<IRestartable>(includeInactive: true).ToArray();
        root.StopAction = ParticleStopAction.Callback;
        root.Stopped += _played = OnPlayed;
        IsParked = true;
    }

    /// <summary>Handed out: the first time it wakes as a new copy does, later ones restart from the template's state.</summary>
    internal void Wake()
    {
        IsParked = false;
        if (!_used)
        {
            _used = true;
            return;
        }
        Transform.LocalScale = _scale;
        for (var i = 0; i < _systems.Length; i++)
        {
            _systems[i].StartColor = _startColors[i];
            _systems[i].ColorOverLifetime = _colorsOverLifetime[i];
        }
        for (var i = 0; i < _parts.Length; i++) _parts[i].Restart();
    }

    void OnPlayed(ParticleSystem root)
    {
        if (IsParked) return;
        IsParked = true;
        // A child's last particles may outlive the root's by a frame: parked, nothing is left to draw.
        for (var i = 0; i < _systems.Length; i++) _systems[i].Clear();
        _pool.Park(this);
    }
}
