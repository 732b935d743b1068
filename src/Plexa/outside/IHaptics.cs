namespace Plexa.Outside;

/// <summary>The device's haptics facility (<see cref="OutsideServices.HapticFeedback"/>).</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}
