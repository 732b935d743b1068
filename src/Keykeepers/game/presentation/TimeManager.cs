using Keykeepers.Game.Core;

namespace Keykeepers.Game.Presentation;

/// <summary>
/// A slow-motion moment: <see cref="DoSlowMotion"/> drops the time scale to <see cref="slowDownFactor"/>
/// with a physics step to match, and the scale climbs back to 1 over <see cref="slowDownLength"/>
/// seconds of real time. Only a scale this manager set is climbed: while anyone else holds the
/// scale (an ad's 0) it waits, and a scale of 1 or more ends the moment. When the moment ends the
/// physics step it changed is put back.
/// </summary>
public class TimeManager : VelBehaviour
{
    public float slowDownFactor = 0.05f;
    public float slowDownLength = 2f;

    bool _active;
    float _scaleSet;
    float _stepBefore;

    public bool IsSlowMotion => _active;

    protected override void Update()
    {
        if (!_active) return;
        var scale = Time.TimeScale;
        if (scale >= 1f) { End(); return; }
        if (scale != _scaleSet) return;
        _scaleSet = Math.Clamp(scale + 1f / slowDownLength * Time.UnscaledDeltaTime, 0f, 1f);
        Time.TimeScale = _scaleSet;
        if (_scaleSet >= 1f) End();
    }

    public void DoSlowMotion()
    {
        if (!_active) _stepBefore = Time.FixedDeltaTime;
        _active = true;
        _scaleSet = slowDownFactor;
        Time.TimeScale = slowDownFactor;
        Time.FixedDeltaTime = 0.02f * Time.TimeScale;
    }

    void End()
    {
        _active = false;
        Time.FixedDeltaTime = _stepBefore;
    }
}
