using Keykeepers.Platform.Scene;
using Plexa.Core;
using Plexa.Outside;

namespace Plexa.Feedback;

/// <summary>
/// The SDK's haptic feedback: one operation per preset, gated by the configuration switch and
/// the player's toggle, and limited per request key (preset prefix + caller's key) on game time.
/// </summary>
[ExecutionOrder(-10)]
public sealed class VibrationManager : BaseManager
{
    readonly Dictionary<string, float> _vibrations = new(16, StringComparer.Ordinal);

    public IReadOnlyDictionary<string, float> Vibrations => _vibrations;

    IHaptics? _haptics;

    // The haptics the host registered, taken from the engine once.
    IHaptics Feedback => _haptics ??= OutsideServices.FindHapticFeedback(Engine);

    public void Selection(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.Selection, delta, "Selection-" + key);
    public void Success(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.Success, delta, "Success-" + key);
    public void Warning(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.Warning, delta, "Warning-" + key);
    public void Failure(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.Failure, delta, "Failure-" + key);
    public void LightImpact(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.LightImpact, delta, "LightImpact-" + key);
    public void MediumImpact(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.MediumImpact, delta, "MediumImpact-" + key);
    public void HeavyImpact(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.HeavyImpact, delta, "HeavyImpact-" + key);
    public void RigidImpact(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.RigidImpact, delta, "RigidImpact-" + key);
    public void SoftImpact(float delta = 0.03f, string key = "") => _VibrationCheck(HapticPreset.SoftImpact, delta, "SoftImpact-" + key);

    /// <summary>Strength from <paramref name="impact"/> in 0 … 1: above 0.66 heavy, above 0.33 medium, else light.</summary>
    public void SmartImpact(float impact, float delta = 0.03f, string key = "")
    {
        if (impact > 0.66f) HeavyImpact(delta, key);
        else if (impact > 0.33f) MediumImpact(delta, key);
        else LightImpact(delta, key);
    }

    public void _VibrationCheck(HapticPreset type, float delta, string key)
    {
        if (!Config.Vibration || Managers.Data?.GetVibration() != true) return;
        if (_vibrations.TryGetValue(key, out var until) && Time.Now < until) return;
        _Vibration(type, delta, key);
    }

    public void _Vibration(HapticPreset type, float delta, string key)
    {
        _vibrations[key] = Time.Now + delta;
        if (Config.VibrationDebugLog) Engine.Log.Info("[Vibration] " + type + " (" + key + ")");
        Feedback.Play(type);
    }
}
