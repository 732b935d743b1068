using System.Numerics;

namespace Keykeepers.Platform.Sdks.Haptics;

/// <summary>
/// Stand-in for a phone's haptics facility. It is asked one thing, to play a preset now; on a
/// desktop the host turns the current feel into a camera shake and, with a gamepad, a rumble.
/// Every request is kept in <see cref="Played"/> so tests and headless runs can read it.
/// The shake is driven by real time so it still shows while an advertisement freezes the game.
/// </summary>
public sealed class Haptics : IHaptics
{
    /// <summary>The first plays of a run are kept one by one; a long run only counts the rest.</summary>
    public const int MaxRecorded = 4096;

    // Room for a long session's plays from the start: growing the record mid-play allocated.
    readonly List<HapticPreset> _played = new(RecordCapacity);
    const int RecordCapacity = 1024;
    float _remaining;
    float _elapsed;

    /// <summary>Whether the device has a vibration motor; a test may turn it off to see nothing is felt.</summary>
    public bool Supported { get; set; } = true;

    public IReadOnlyList<HapticPreset> Played => _played;
    public int PlayCount { get; private set; }
    public HapticFeel Current { get; private set; }

    /// <summary>True from a play until its length has passed.</summary>
    public bool IsActive => _remaining > 0;

    /// <summary>Set at every play, read (and cleared) by the host to start one gamepad rumble.</summary>
    public HapticFeel? PendingRumble { get; set; }

    public void Play(HapticPreset preset)
    {
        if (!Supported) return;
        PlayCount++;
        if (_played.Count < MaxRecorded) _played.Add(preset);
        Current = HapticFeel.Of(preset);
        _remaining = Current.Duration;
        _elapsed = 0;
        PendingRumble = Current;
    }

    /// <summary>The camera offset now: a fast wobble that fades out over the preset's length.</summary>
    public Vector3 ShakeOffset
    {
        get
        {
            if (_remaining <= 0 || Current.Duration <= 0) return Vector3.Zero;
            var fade = _remaining / Current.Duration;
            var a = Current.Strength * fade;
            var t = _elapsed * 60f;
            return new Vector3(MathF.Sin(t * 1.7f) * a, MathF.Sin(t * 2.3f + 1f) * a, MathF.Cos(t * 1.9f) * a * 0.5f);
        }
    }

    internal void Step(float realDelta)
    {
        if (_remaining <= 0) return;
        _elapsed += realDelta;
        _remaining -= realDelta;
    }
}
