using Keykeepers.Platform.Sdks.Haptics;
using Raylib_cs;

namespace Keykeepers.Desktop.Hosting;

/// <summary>Hands each haptic play to the first gamepad's motors, when one is plugged in; the camera shake needs nothing from the host.</summary>
public static class GamepadRumble
{
    public static void Feed(Haptics haptics)
    {
        if (haptics.PendingRumble is not { } feel) return;
        haptics.PendingRumble = null;
        if (!Raylib.IsGamepadAvailable(0)) return;
        Raylib.SetGamepadVibration(0, feel.Rumble, feel.Rumble * 0.6f, feel.Duration);
    }
}
