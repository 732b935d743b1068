/*
 * Checks the haptic presets relative to one another, then plays them on a console-silent engine
 * and follows the camera-style shake offset through its ticks. Everything is observed through
 * engine.Haptics, whose state moves on only when the engine ticks.
 */
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Sdks.Haptics;
using Plexa.Outside;

namespace Keykeepers.Platform.Sdks.Tests.Haptics;

public class HapticsTests
{
    [Fact]
    public void Light_presets_barely_shake_heavy_ones_clearly_and_every_shake_fades_out_in_real_time()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        Assert.True(HapticFeel.Of(HapticPreset.Selection).Strength < HapticFeel.Of(HapticPreset.LightImpact).Strength);
        Assert.True(HapticFeel.Of(HapticPreset.LightImpact).Strength * 4 < HapticFeel.Of(HapticPreset.HeavyImpact).Strength);
        Assert.True(HapticFeel.Of(HapticPreset.HeavyImpact).Duration < HapticFeel.Of(HapticPreset.Failure).Duration);

        // Scaled time stands still from here, so a shake that fades can only be running on the
        // real length of each tick.
        engine.Time.TimeScale = 0f;
        engine.Haptics.Play(HapticPreset.Failure);
        engine.Tick(0.05f);
        Assert.True(engine.Haptics.IsActive);
        Assert.NotEqual(System.Numerics.Vector3.Zero, engine.Haptics.ShakeOffset);
        // Thirty ticks add half a second to the first 0.05, so the longest wait allowed for the
        // fade is about 0.55 seconds.
        for (var i = 0; i < 30; i++) engine.Tick(1f / 60f);
        Assert.False(engine.Haptics.IsActive);
        Assert.Equal(System.Numerics.Vector3.Zero, engine.Haptics.ShakeOffset);
    }

    [Fact]
    public void A_device_without_a_motor_plays_nothing()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Haptics.Supported = false;
        engine.Haptics.Play(HapticPreset.HeavyImpact);
        // An unsupported device must neither record the preset nor leave a rumble waiting to be
        // collected.
        Assert.Empty(engine.Haptics.Played);
        Assert.Null(engine.Haptics.PendingRumble);
    }
}
