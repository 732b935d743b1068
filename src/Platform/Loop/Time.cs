namespace Keykeepers.Platform.Loop;

/// <summary>
/// The engine's clock. Game time advances by the real delta (clamped to
/// <see cref="MaximumDeltaTime"/>) times <see cref="TimeScale"/>; unscaled time follows the real delta.
/// This is the only frame-time clamp: hosts hand over the real delta as they measured it.
/// Inside a physics step <see cref="Now"/> and <see cref="DeltaTime"/> report the fixed step's values.
/// </summary>
public sealed class Time
{
    double _time;
    double _fixedTime;
    double _unscaledTime;
    float _deltaTime;
    float _timeScale = 1f;

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>
    /// Largest game-time step one frame may take, so a hitch (a dragged window, a breakpoint) runs
    /// at most five physics steps and nothing tunnels through a wall.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// While set, game time stands still whatever the time scale (a pause panel holds it), so
    /// the owners of the time scale (an ad's freeze, a slow motion) keep their own; unscaled time goes on.
    /// </summary>
    public bool Frozen { get; set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Game time in seconds since the engine started.</summary>
    public float Now => (float)(InFixedStep ? _fixedTime : _time);
    public double NowAsDouble => InFixedStep ? _fixedTime : _time;
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;
    public float FixedTime => (float)_fixedTime;
    public double FixedTimeAsDouble => _fixedTime;

    /// <summary>Real seconds since the engine started, unaffected by the time scale.</summary>
    public float UnscaledNow => (float)_unscaledTime;
    public double UnscaledNowAsDouble => _unscaledTime;
    public float UnscaledDeltaTime { get; private set; }
    public float RealtimeSinceStartup => (float)_unscaledTime;

    public int FrameCount { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta) || float.IsInfinity(realDelta)) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        _deltaTime = Frozen ? 0f : MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        _time += _deltaTime;
        FrameCount++;
    }

    /// <summary>True when another physics step fits in the game time that has passed.</summary>
    internal bool NextFixedStepDue() => _fixedTime + FixedDeltaTime <= _time + 1e-9;

    internal void AdvanceFixed() => _fixedTime += FixedDeltaTime;
}
