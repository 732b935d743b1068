/*
 * Checks which haptic presets reach the engine and how repeats are limited. Requests go through
 * the scene's vibration manager, the engine's list of played presets shows the outcome, and the
 * manager's own record shows the keys it limits on. Time moves only by ticks, so back-to-back
 * requests count as simultaneous.
 */
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.Haptics;
using Plexa.Outside;

namespace Plexa.Tests.Feedback;

public class VibrationManagerTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_the_switch_or_the_toggle_off_nothing_vibrates_and_nothing_is_recorded(bool configOn, bool toggleOn)
    {
        using var scene = FeedbackScene.Launched(vibration: configOn);
        scene.Data.SetVibration(toggleOn);
        scene.Vibration().HeavyImpact();
        scene.Vibration().SmartImpact(0.9f);
        Assert.Empty(scene.Engine.Haptics.Played);
        Assert.Empty(scene.Vibration().Vibrations);
    }

    [Fact]
    public void The_same_request_key_is_limited_on_game_time_and_different_keys_are_not()
    {
        using var scene = FeedbackScene.Launched();
        var v = scene.Vibration();
        // Three of these four play: the second repeats the first's empty key in the same frame,
        // while "a" and "b" each have their own limit.
        v.LightImpact();
        v.LightImpact();
        v.LightImpact(0.03f, "a");
        v.LightImpact(0.03f, "b");
        Assert.Equal(3, scene.Engine.Haptics.Played.Count);

        scene.Tick(1, 0.03f);
        v.LightImpact();
        // A delta of 0 lets both through, so the total is 3 + 1 + 2 = 6.
        v.Success(0f);
        v.Success(0f);
        Assert.Equal(6, scene.Engine.Haptics.Played.Count);
        Assert.Contains("LightImpact-a", v.Vibrations.Keys);
        Assert.Contains("Success-", v.Vibrations.Keys);
    }

    /// <summary>
    /// The pairs bracket the two thresholds: light gives way to medium between 0.33 and 0.34, and
    /// medium to heavy between 0.66 and 0.67.
    /// </summary>
    [Theory]
    [InlineData(0.33f, HapticPreset.LightImpact)]
    [InlineData(0.34f, HapticPreset.MediumImpact)]
    [InlineData(0.66f, HapticPreset.MediumImpact)]
    [InlineData(0.67f, HapticPreset.HeavyImpact)]
    public void SmartImpact_picks_the_strength_from_the_impact(float impact, HapticPreset expected)
    {
        using var scene = FeedbackScene.Launched();
        scene.Vibration().SmartImpact(impact);
        Assert.Equal([expected], scene.Engine.Haptics.Played);
    }

    [Fact]
    public void SmartImpact_limits_each_strength_on_its_own()
    {
        using var scene = FeedbackScene.Launched();
        var v = scene.Vibration();
        v.SmartImpact(0.9f, 0.03f, "hit");
        v.SmartImpact(0.1f, 0.03f, "hit");
        // Dropped because heavy with "hit" has just played; the light one shared that key but
        // counted separately.
        v.SmartImpact(0.9f, 0.03f, "hit");
        Assert.Equal([HapticPreset.HeavyImpact, HapticPreset.LightImpact], scene.Engine.Haptics.Played);
    }
}
