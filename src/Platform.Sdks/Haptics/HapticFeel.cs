namespace Keykeepers.Platform.Sdks.Haptics;

/// <summary>
/// How a preset is felt on a desktop: a camera shake of <see cref="Strength"/> world units for
/// <see cref="Duration"/> seconds, and a gamepad rumble of <see cref="Rumble"/> (0 … 1).
/// </summary>
public readonly record struct HapticFeel(float Strength, float Duration, float Rumble)
{
    /// <summary>Selection and light taps barely move the picture; heavy impacts and failures clearly do.</summary>
    public static HapticFeel Of(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => new(0.01f, 0.05f, 0.10f),
        HapticPreset.LightImpact => new(0.02f, 0.08f, 0.20f),
        HapticPreset.SoftImpact => new(0.03f, 0.12f, 0.25f),
        HapticPreset.RigidImpact => new(0.05f, 0.08f, 0.45f),
        HapticPreset.MediumImpact => new(0.06f, 0.15f, 0.50f),
        HapticPreset.Success => new(0.05f, 0.25f, 0.40f),
        HapticPreset.Warning => new(0.08f, 0.30f, 0.60f),
        HapticPreset.HeavyImpact => new(0.14f, 0.25f, 0.85f),
        HapticPreset.Failure => new(0.18f, 0.40f, 1.00f),
        _ => new(0f, 0f, 0f),
    };
}
