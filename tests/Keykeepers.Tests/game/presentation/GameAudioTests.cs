/*
 * Drives the launched level scene through its menu buttons and reads back what the sound manager,
 * the audio play counts and the haptics recorded. Each test owns a fresh SceneFixture, so counts
 * begin with that scene alone.
 */
using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;
using Keykeepers.Keykeepers.Tests.Game.Flow;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.Haptics;
using Plexa.Core;
using Plexa.Outside;

namespace Keykeepers.Keykeepers.Tests.Game.Presentation;

public class GameAudioTests
{
    [Fact]
    public void Music_switched_off_at_launch_starts_as_soon_as_the_player_switches_it_on_in_the_panel()
    {
        using var scene = new SceneFixture();
        // Written before LevelScene.Start, so the launch already finds music switched off; the
        // null source below shows that no music source exists until the panel button is pressed.
        scene.Engine.Prefs.SetInt("SOUNDMUSIC1", 0);
        var game = LevelScene.Start(scene);
        var sdk = VelManager.InstanceIn(scene.Engine)!;
        Assert.Null(sdk.soundManager!.MusicSource);

        LevelScene.Click(scene, game.menuHome.bSetting!);
        scene.Step();
        LevelScene.Click(scene, sdk.settingManager!.bSoundMusic!);
        scene.Step();

        Assert.True(sdk.soundManager.MusicSource!.IsPlaying);
        Assert.Equal("MusicLoop", sdk.soundManager.MusicSource.Clip!.Name);
    }

    [Fact]
    public void A_win_plays_the_fanfare_with_a_success_tap_and_buttons_click()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        LevelScene.Click(scene, game.menuHome.bPlay);
        game.Win();
        scene.Step();

        var counts = scene.Engine.Audio.PlayCounts;
        Assert.Equal(1, counts["Win"]);
        // The single button click is the press on bPlay: Win() is called directly, without a
        // button.
        Assert.Equal(1, counts["Button"]);
        Assert.Contains(HapticPreset.Success, scene.Engine.Haptics.Played);
        Assert.Equal(States.Win, game.state);
    }
}
