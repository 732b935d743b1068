using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.Haptics;
using Plexa.Feedback;
using Plexa.Outside;

namespace Plexa.Tests.Feedback;

public class SettingManagerTests
{
    static SettingManager Shown(SdkScene scene)
    {
        var panel = scene.Panel();
        panel.Show();
        scene.Tick();
        return panel;
    }

    [Fact]
    public void With_every_switch_off_and_a_single_language_the_button_group_is_hidden()
    {
        var tables = FeedbackScene.Tables(("I18n/EN", """{"SETTINGS":"SETTINGS"}"""));
        using var scene = FeedbackScene.Launched(soundEffect: false, soundMusic: false, vibration: false, resources: tables);
        var panel = Shown(scene);
        Assert.False(panel.panelBts!.ActiveSelf);
        Assert.False(panel.bSoundEffect!.SceneObject.ActiveSelf || panel.bSoundMusic!.SceneObject.ActiveSelf || panel.bVibration!.SceneObject.ActiveSelf);
        Assert.False(panel.bLang!.SceneObject.ActiveSelf);
        Directory.Delete(tables, recursive: true);
    }

    [Fact]
    public void A_fresh_install_shows_the_three_toggles_white_and_the_current_flag_and_close_hides_the_panel()
    {
        using var scene = FeedbackScene.Launched();
        var panel = Shown(scene);
        Assert.True(panel.panelBts!.ActiveSelf);
        Assert.All(new[] { panel.bSoundEffect!, panel.bSoundMusic!, panel.bVibration! }, b => Assert.Equal(SettingManager.COLOR_ON, b.NormalColor));
        Assert.True(panel.bLang!.SceneObject.ActiveSelf);
        Assert.Equal("EN", panel.langFlag!.Sprite!.Name);

        scene.Tap(panel.bClose!);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_toggle_flips_its_preference_and_tint_and_the_music_toggle_twice_leaves_the_music_playing()
    {
        using var scene = FeedbackScene.Launched();
        scene.Sound().PlayMusic("MusicLoop");
        var panel = Shown(scene);

        scene.Tap(panel.bSoundMusic!);
        Assert.False(scene.Data.GetSoundMusic());
        Assert.True(scene.Sound().MusicSource!.IsPaused);
        Assert.Equal(SettingManager.COLOR_OFF, panel.bSoundMusic!.NormalColor);

        scene.Tap(panel.bSoundMusic!);
        Assert.True(scene.Sound().MusicSource!.IsPlaying);
        Assert.Equal(SettingManager.COLOR_ON, panel.bSoundMusic!.NormalColor);

        scene.Tap(panel.bSoundEffect!);
        Assert.False(scene.Data.GetSoundEffect());
        Assert.Equal(SettingManager.COLOR_OFF, panel.bSoundEffect!.NormalColor);
    }

    [Fact]
    public void Switching_vibration_on_taps_once_and_switching_it_off_does_not()
    {
        using var scene = FeedbackScene.Launched();
        var panel = Shown(scene);
        scene.Tap(panel.bVibration!);
        Assert.Empty(scene.Engine.Haptics.Played);
        scene.Tap(panel.bVibration!);
        Assert.Equal([HapticPreset.LightImpact], scene.Engine.Haptics.Played);
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 0)]
    public void Two_taps_on_the_version_line_open_the_debugging_screen_only_when_close_together(float apart, int opened)
    {
        using var scene = FeedbackScene.Launched();
        var panel = Shown(scene);
        scene.Tick(60);
        panel.bVersion!.Click();
        scene.Tick((int)MathF.Round(apart * 60));
        panel.bVersion!.Click();
        Assert.Equal(opened, panel.MediationDebuggerRequests);
        Assert.Equal(opened == 1, scene.Engine.Ads.Driver.Debugger.IsOpen);
    }

    [Fact]
    public void The_debugging_screen_lies_over_the_panel_and_its_close_button_takes_it_away()
    {
        using var scene = FeedbackScene.Launched();
        var panel = Shown(scene);
        scene.Tap(panel.bVersion!);
        scene.Tap(panel.bVersion!);
        var debugger = scene.Engine.Ads.Driver.Debugger;
        Assert.True(debugger.IsOpen);
        Assert.Contains(debugger.Lines, l => l.StartsWith("SDK key: ", StringComparison.Ordinal));

        scene.Tap(debugger.CloseButton);
        Assert.False(debugger.IsOpen);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_tap_on_the_version_line_never_opens_the_debugging_screen_even_at_the_start()
    {
        using var scene = FeedbackScene.Launched();
        var panel = Shown(scene);
        panel.bVersion!.Click();
        Assert.Equal(0, panel.MediationDebuggerRequests);
    }

    [Theory]
    [InlineData("", "v2.4.0  sdk1.35.0")]
    [InlineData("1-B", "v2.4.0  sdk1.35.0 (1-B)")]
    public void The_version_line_shows_the_versions_and_the_sample_only_when_there_is_one(string sample, string expected)
    {
        using var scene = FeedbackScene.Create().LaunchWithPanel(_ => { });
        scene.Engine.Prefs.SetString("VEL_PLAYER_SAMPLE", sample);
        scene.Quit();
        scene.LaunchWithPanel();
        var panel = Shown(scene);
        Assert.Equal(expected, panel.tVersion!.Value);
    }

    [Fact]
    public void The_privacy_button_reaches_the_ad_managers_privacy_entry_point()
    {
        using var scene = FeedbackScene.Launched();
        var panel = Shown(scene);
        scene.Tap(panel.bDataPrivacy!);
        Assert.Equal(1, panel.DataPrivacyRequests);
        // Where consent does not apply the entry point is the publisher's privacy page.
        Assert.NotNull(scene.Engine.Application.LastOpenedUrl);
    }
}
