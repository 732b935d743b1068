namespace Plexa.Outside;

/// <summary>The nine standard feedback patterns a phone's haptics facility offers.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
