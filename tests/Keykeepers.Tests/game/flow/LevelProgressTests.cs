/*
 * Follows the real main scene across several levels and checks how one leads to the next. Game
 * keeps a list of live enemies, and the defeat that empties it wins the level, so most tests here
 * play by calling Die on the enemies instead of calling Win. Around that they check the stored
 * level number, the order of the maps and the games recorded by analytics. Stored preferences and
 * configuration files have to be in place before LevelScene.Start, because the scene takes them up
 * as it starts.
 */
using Keykeepers.Game.Keys;
using Keykeepers.Game.Units;

namespace Keykeepers.Keykeepers.Tests.Game.Flow;
using global::Keykeepers.Game.Core;
using global::Keykeepers.Game.Flow;

/// <summary>How levels follow one another: going home, winning, the tutorial's step and what the SDK is told.</summary>
public class LevelProgressTests
{
    static void DefeatEveryEnemy(SceneFixture scene, Game game)
    {
        // Iterates over a copy, because a defeat takes the enemy out of game.enemies and changing
        // a list during foreach throws.
        foreach (var enemy in game.enemies.ToArray()) enemy.Die();
        scene.Step(2);
    }

    [Fact]
    public void After_going_home_mid_level_the_next_level_is_still_won_by_its_last_enemy()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        LevelScene.Click(scene, game.menuHome.bPlay);
        LevelScene.Click(scene, game.menuGame.bBack);
        scene.Step(2);

        // An enemy left over from the abandoned level would stay in the list for good, and the
        // level could then never be won by emptying it.
        Assert.All(game.enemies, e => Assert.False(e.SceneObject.IsDestroyed || e.SceneObject.IsDestroying));
        LevelScene.Click(scene, game.menuHome.bPlay);
        DefeatEveryEnemy(scene, game);

        Assert.Equal(States.Win, game.state);
        Assert.Empty(game.enemies);
    }

    /// <summary>The game decides the win from its own list: only a defeat that empties it wins, not an enemy removed otherwise.</summary>
    [Fact]
    public void The_level_is_won_when_the_last_enemy_is_defeated_not_when_one_is_removed_without_a_defeat()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        LevelScene.Click(scene, game.menuHome.bPlay);
        // A copy, so that the indexes below stay valid while the game's own list shrinks.
        var enemies = game.enemies.ToArray();
        Assert.True(enemies.Length >= 2, "the first map has two enemies");

        scene.Engine.Destroy(enemies[0].SceneObject);
        scene.Step(2);
        Assert.Equal(enemies.Length - 1, game.enemies.Count);
        Assert.Equal(States.Playing, game.state);

        // Leaves exactly one enemy alive. With two enemies at the start this loop does nothing,
        // and the defeat below decides the level.
        for (var i = 1; i < enemies.Length - 1; i++) enemies[i].Die();
        scene.Step(2);
        Assert.Equal(States.Playing, game.state);
        // The win follows within the Die call, with no frame stepped before the checks.
        enemies[^1].Die();
        Assert.Equal(States.Win, game.state);
        Assert.Empty(game.enemies);
    }

    [Fact]
    public void From_a_fresh_install_the_maps_play_in_order_although_the_tutorial_stores_the_next_level_early()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        var maps = new List<string>();
        for (var won = 1; won <= 3; won++)
        {
            maps.Add(game.map!.SceneObject.Name);
            LevelScene.Click(scene, game.menuHome.bPlay);
            // The tutorial level's key capture stores the next level before the win.
            var key = scene.Engine.Instantiate(game.RESOURCESMANAGER!.keyPref!).GetComponent<Key>()!;
            key.UpdateTutorial();
            DefeatEveryEnemy(scene, game);
            // The key capture has already stored the next level, and the win must not add another:
            // in the first round the level goes from 1 to 2 and stays there, so Map1 follows Map0
            // instead of being skipped.
            Assert.Equal(won + 1, game.DATAMANAGER!.GetLevel());
            LevelScene.WaitForWinMenu(scene, game);
            LevelScene.Click(scene, game.menuWin.bNext);
        }
        Assert.Equal(["Map0", "Map1", "Map2"], maps);
    }

    [Fact]
    public void Going_home_reports_the_game_finished_not_complete_so_the_replay_is_a_game_of_its_own()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        var sdk = game.VELMANAGER!;

        LevelScene.Click(scene, game.menuHome.bPlay);
        LevelScene.Click(scene, game.menuGame.bBack);
        Assert.False(sdk.HasGameStarted);
        LevelScene.Click(scene, game.menuHome.bPlay);

        var games = sdk.analyticsManager!.GetSession().games;
        // The abandoned game comes first and counts as lost, and the replay is a second entry that
        // has only started. Going home also leaves the level at 1.
        Assert.Equal(["LOSE", "START"], games.Select(g => g.status));
        Assert.Equal(1, game.DATAMANAGER!.GetLevel());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_stored_level_of_zero_or_less_plays_level_one(int stored)
    {
        using var scene = new SceneFixture();
        // Written before the scene is built, so the game starts with the bad value already stored.
        scene.Engine.Prefs.SetInt(DataManager.LEVEL + "1", stored);
        var game = LevelScene.Start(scene);

        Assert.Equal(1, game.DATAMANAGER!.GetLevel());
        Assert.Equal("Map0", game.map!.SceneObject.Name);
        LevelScene.Click(scene, game.menuHome.bPlay);
        DefeatEveryEnemy(scene, game);
        // The win counts on from the corrected level, not the stored number: after -5 the result
        // is 2, not -4.
        Assert.Equal(2, game.DATAMANAGER.GetLevel());
    }

    [Fact]
    public void A_configuration_value_the_sdk_cannot_use_costs_neither_the_sample_lookup_nor_the_win()
    {
        var resources = Directory.CreateTempSubdirectory("keykeepers-config-").FullName;
        try
        {
            // Links to the shipped maps, so that the configuration is the only thing that differs
            // from a normal run. The recursive delete at the end removes the link, not the maps
            // behind it.
            Directory.CreateSymbolicLink(Path.Combine(resources, "Maps"), Path.Combine(RepositoryResources(), "Maps"));
            File.WriteAllText(Path.Combine(resources, "VelConfigData.json"), "{\"gameVelId\":\"kk\",\"ABSamples\":[null,\"b\"],\"InterstitialInterval\":-1}");
            using var scene = new SceneFixture(resourcesDirectory: resources);
            var game = LevelScene.Start(scene);

            Assert.True(scene.HasLog("ABSamples holds an empty sample"));
            Assert.StartsWith("1-", game.VELMANAGER!.abTestingManager!.GetPlayerSample());
            LevelScene.Click(scene, game.menuHome.bPlay);
            DefeatEveryEnemy(scene, game);

            Assert.Equal(States.Win, game.state);
            Assert.Equal(2, game.DATAMANAGER!.GetLevel());
            Assert.Equal(0, scene.Engine.ExceptionCount);
        }
        finally { Directory.Delete(resources, recursive: true); }
    }

    /// <summary>
    /// Walks up from the test binaries until a folder holds resources/VelConfigData.json. Parent is
    /// null above the root, which ends the loop and leads to the exception.
    /// </summary>
    static string RepositoryResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "resources", "VelConfigData.json"))) return Path.Combine(dir.FullName, "resources");
        throw new DirectoryNotFoundException("resources/");
    }
}
