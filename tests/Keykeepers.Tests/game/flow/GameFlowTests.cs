/*
 * Drives the real main scene through the states of Game and checks what each move leaves behind:
 * menus, map, enemies, level number and SDK report. A level goes from Home to Playing by bPlay,
 * then to Win or Lose, and back Home by bNext, bRetry or bBack. LevelScene builds the scene and
 * clicks the buttons, and the tests step frames themselves so that changes can take effect. The
 * last two tests swap the shipped resources for a temporary directory.
 */
using System.Numerics;
using Keykeepers.Platform.Logging;

namespace Keykeepers.Keykeepers.Tests.Game.Flow;
using global::Keykeepers.Game.Core;
using global::Keykeepers.Game.Flow;

public class GameFlowTests
{
    [Fact]
    public void The_first_frame_enters_Home_once_with_the_home_menu_the_map_the_character_at_the_origin_and_one_enemy()
    {
        using var scene = new SceneFixture();
        // Build does not step the scene, so the handler below is attached before the first frame.
        // LevelScene.Start would already have stepped past the change to Home.
        var game = LevelScene.Build(scene);
        var changes = new List<States>();
        game.onStateChange += changes.Add;
        // Moves the character away so that the later check for the origin proves that it was put
        // back.
        game.PLAYER!.character.Transform.Position = new Vector3(3, 0, 4);

        scene.Step(5);

        Assert.Equal([States.Home], changes);
        Assert.True(game.menuHome.SceneObject.ActiveSelf);
        Assert.False(game.menuGame.SceneObject.ActiveSelf || game.menuLose.SceneObject.ActiveSelf || game.menuWin.SceneObject.ActiveSelf);
        Assert.NotNull(game.map);
        Assert.False(game.map!.IsDestroyed);
        Assert.Equal("Map0", game.map.SceneObject.Name);
        Assert.Equal(Vector3.Zero, game.PLAYER.character.Transform.Position);
        // The map may carry enemies of its own, so the expected count is those plus the one that
        // is spawned apart from the map.
        Assert.Equal(1 + game.map!.SceneObject.GetComponentsInChildren<global::Keykeepers.Game.Units.Enemy>().Count, LevelScene.Enemies(scene));
        Assert.Equal(0, scene.Engine.ExceptionCount);
    }

    [Fact]
    public void The_reset_replaces_only_the_trash_container_and_the_map_lives_on()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        var oldTrash = game.trash!;
        var effect = game.fxTool.PlayNGetVfx("poof", Vector3.Zero, Quaternion.Identity, 1f)!;
        var oldMap = game.map!;

        // Playing and going back rebuilds the level: the old trash container goes together with
        // the effect spawned earlier, and the old map is destroyed too. Afterwards game.trash and
        // game.map must refer to the new objects, so references kept across a reset are dead.
        LevelScene.Click(scene, game.menuHome.bPlay);
        LevelScene.Click(scene, game.menuGame.bBack);
        scene.Step(2);

        Assert.True(oldTrash.IsDestroyed);
        Assert.True(effect.IsDestroyed);
        Assert.Equal(Game.TRASH_NAME, game.trash!.Name);
        Assert.True(oldMap.IsDestroyed);
        Assert.False(game.map!.IsDestroyed);
    }

    [Fact]
    public void Win_is_ignored_outside_Playing_and_in_Playing_shows_only_the_win_menu_advances_the_level_and_clears_the_enemies()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);

        // Called in Home, Win must change neither the state nor the stored level, or a stray call
        // would skip a level.
        game.Win();
        scene.Step();
        Assert.Equal(States.Home, game.state);
        Assert.Equal(1, game.DATAMANAGER!.GetLevel());

        LevelScene.Click(scene, game.menuHome.bPlay);
        LevelScene.Win(scene, game);

        Assert.Equal(States.Win, game.state);
        Assert.True(game.menuWin.SceneObject.ActiveSelf);
        Assert.False(game.menuHome.SceneObject.ActiveSelf || game.menuGame.SceneObject.ActiveSelf || game.menuLose.SceneObject.ActiveSelf);
        Assert.Equal(2, game.DATAMANAGER.GetLevel());
        Assert.Equal(0, LevelScene.Enemies(scene));
    }

    [Fact]
    public void A_loss_replays_the_same_map_and_a_win_builds_the_next_one()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        // Remembers the chosen map before the loss; the retry must keep this very object, while
        // the later win moves on to Map1.
        var first = game.RESOURCESMANAGER!.mapLast;

        LevelScene.Click(scene, game.menuHome.bPlay);
        game.Lose();
        scene.Step();
        Assert.Equal(States.Lose, game.state);
        LevelScene.Click(scene, game.menuLose.bRetry);
        Assert.Same(first, game.RESOURCESMANAGER.mapLast);
        Assert.Equal("Map0", game.map!.SceneObject.Name);

        LevelScene.Click(scene, game.menuHome.bPlay);
        LevelScene.Win(scene, game);
        LevelScene.Click(scene, game.menuWin.bNext);
        Assert.Equal(States.Home, game.state);
        Assert.Equal("Map1", game.map!.SceneObject.Name);
    }

    [Fact]
    public void Going_home_from_a_level_again_and_again_leaves_one_enemy_and_one_live_map()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);

        for (var i = 0; i < 3; i++)
        {
            LevelScene.Click(scene, game.menuHome.bPlay);
            LevelScene.Click(scene, game.menuGame.bBack);
        }
        // Gives pending destruction time to finish, so that the search below finds only the map in
        // use.
        scene.Step(2);

        Assert.Equal(States.Home, game.state);
        Assert.Equal(1 + game.map!.SceneObject.GetComponentsInChildren<global::Keykeepers.Game.Units.Enemy>().Count, LevelScene.Enemies(scene));
        var maps = scene.Engine.FindObjectsOfType<Map>();
        Assert.Single(maps);
        Assert.Same(game.map, maps[0]);
    }

    [Fact]
    public void Playing_reports_a_game_start_and_a_win_its_finish_to_the_sdk_root()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        var sdk = game.VELMANAGER!;

        LevelScene.Click(scene, game.menuHome.bPlay);
        Assert.True(sdk.HasGameStarted);
        // No frame is stepped between the win and the check, so the finish has to be reported
        // within the Win call itself.
        game.Win();
        Assert.False(sdk.HasGameStarted);
    }

    [Fact]
    public void A_second_game_removes_itself_and_leaves_the_registry_to_the_first()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        var changes = 0;
        // Attached after the first game has entered Home, so any change counted here would be
        // caused by the second game.
        game.onStateChange += _ => changes++;

        var second = scene.Add<Game>("Game 2");
        scene.Step(2);

        Assert.Same(game, game.GAME);
        Assert.Same(game, Game.InstanceIn(scene.Engine));
        Assert.True(second.IsDestroyed);
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// Three kinds of damage: text that does not parse, JSON that parses to null, and a readable
    /// map with an unknown building type, a null building and a null decor list. Each must leave a
    /// log entry and a floor to play on, with no exception reaching the engine.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not a valid map")]
    [InlineData("null", "is empty")]
    [InlineData("{\"buildings\": [{\"type\": \"CASTLE\"}, null], \"decor\": null}", "unknown building type 'CASTLE'")]
    public void A_broken_map_file_is_logged_and_the_level_still_plays_on_a_fenced_floor(string json, string logged)
    {
        var resources = Directory.CreateTempSubdirectory("keykeepers-maps-").FullName;
        Directory.CreateDirectory(Path.Combine(resources, "Maps"));
        File.WriteAllText(Path.Combine(resources, "Maps", "Map0.json"), json);
        try
        {
            // Declared inside the try block, so the fixture is disposed before the finally block
            // deletes the directory it reads from.
            using var scene = new SceneFixture(resourcesDirectory: resources);
            var game = LevelScene.Start(scene);
            LevelScene.Click(scene, game.menuHome.bPlay);

            Assert.True(scene.HasLog(logged));
            Assert.Equal(States.Playing, game.state);
            Assert.NotNull(game.map!.SceneObject.Transform.Find("Floor"));
            Assert.Equal(0, scene.Engine.ExceptionCount);
        }
        finally { Directory.Delete(resources, recursive: true); }
    }

    [Fact]
    public void With_no_map_at_all_the_game_logs_it_and_carries_on()
    {
        var resources = Directory.CreateTempSubdirectory("keykeepers-nomaps-").FullName;
        try
        {
            // The directory is empty, without even a Maps folder. The map then stays null while
            // the state still reaches Playing, so code that runs during a level has to cope with a
            // null map.
            using var scene = new SceneFixture(resourcesDirectory: resources);
            var game = LevelScene.Start(scene);
            LevelScene.Click(scene, game.menuHome.bPlay);

            Assert.Equal(States.Playing, game.state);
            Assert.Null(game.map);
            Assert.True(scene.CountLogs(LogLevel.Error) > 0);
            Assert.Equal(0, scene.Engine.ExceptionCount);
        }
        finally { Directory.Delete(resources, recursive: true); }
    }
}
