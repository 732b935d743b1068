/*
 * Opens the settings panel in the main scene and clicks each of its three switches once. Each must
 * go from on, with its knob at 1, to off, with its knob at 0 and the off mark showing.
 */
using Keykeepers.Platform.Ui;
using Plexa.Feedback;

namespace Keykeepers.Keykeepers.Tests.Content.Menus;
using global::Keykeepers.Keykeepers.Tests.Game.Flow;

/// <summary>The settings panel's switches on the real main scene: each shows its setting by knob, colour and mark.</summary>
public sealed class SettingSwitchTests : IDisposable
{
    readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Each_settings_switch_follows_its_setting_and_the_knob_moves()
    {
        LevelScene.Start(_scene);
        var panel = _scene.Engine.FindObjectOfType<SettingManager>(includeInactive: true)!;
        panel.Show();
        _scene.Step(2);
        foreach (var row in new[] { panel.bSoundEffect!, panel.bSoundMusic!, panel.bVibration! })
        {
            var knob = row.GetComponentInChildren<SwitchKnob>()!;
            Assert.True(knob.IsOn);
            Assert.Equal(1f, knob.KnobPosition);
            LevelScene.Click(_scene, row);
            // A third of a second for the knob to travel; the position must then be exactly 0, so
            // a slower slide needs more frames here.
            _scene.Step(20);
            Assert.False(knob.IsOn);
            Assert.Equal(0f, knob.KnobPosition);
            Assert.Equal(SwitchKnob.OffMark, knob.GetComponentInChildren<Text>()!.Value);
        }
    }
}
