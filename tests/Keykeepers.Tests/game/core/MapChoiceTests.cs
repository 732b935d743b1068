/*
 * Checks how ResourcesManager chooses a map for the stored level, and how it counts maps, loads
 * numbered resources and unloads unused ones. Most tests use the nested Maps helper, which builds
 * a scene with five registered maps, stores a level and then adds the manager. One test reads the
 * shipped maps instead.
 */
using Keykeepers.Platform.Scene;
using Keykeepers.Content.Maps;

namespace Keykeepers.Keykeepers.Tests.Game.Core;
using global::Keykeepers.Game.Core;

public class MapChoiceTests
{
    /// <summary>Five registered map templates and no shipped files, so only they count.</summary>
    sealed class Maps : IDisposable
    {
        readonly string _empty = Directory.CreateTempSubdirectory("keykeepers-registered-").FullName;

        public SceneFixture Scene { get; }
        public DataManager Data { get; }
        public ResourcesManager Resources { get; }

        /// <summary>
        /// Order matters: the maps are registered and the level stored before ResourcesManager is
        /// added, because it counts the maps as it starts. Setting ignoreFirstMapRandom to 1 keeps
        /// Map0 out of the random draws.
        /// </summary>
        public Maps(int level, int seed = 1)
        {
            Scene = new SceneFixture(seed: seed, resourcesDirectory: _empty);
            for (var i = 0; i < 5; i++)
                Scene.Engine.Resources.Register("Maps/Map" + i, new Prefab<Map>("Map" + i, e => e.CreateObject("map")));
            Data = Scene.Add<DataManager>();
            Data.SetInt(DataManager.LEVEL, level);
            Resources = Scene.Add<ResourcesManager>();
            Resources.ignoreFirstMapRandom = 1;
        }

        public string Pick() => Resources.GetMap()!.Name;

        /// <summary>
        /// The scene goes first, since its engine was given this directory for its resources.
        /// </summary>
        public void Dispose()
        {
            Scene.Dispose();
            Directory.Delete(_empty, recursive: true);
        }
    }

    /// <summary>
    /// Level n plays index n - 1, so level 5 gets Map4, the last of the five.
    /// </summary>
    [Theory]
    [InlineData(1, "Map0")]
    [InlineData(2, "Map1")]
    [InlineData(5, "Map4")]
    public void The_first_levels_play_the_maps_in_order(int level, string expected)
    {
        using var maps = new Maps(level);
        Assert.Equal(5, maps.Resources.numberMaps);
        Assert.Equal(expected, maps.Pick());
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(40)]
    public void Levels_past_the_last_map_draw_from_ignoreFirstMapRandom_up_and_keep_the_draw_until_a_win(int level)
    {
        var seen = new HashSet<string>();
        // One draw proves little, so forty seeds are tried and the four allowed maps must all turn
        // up. The second Pick in a scene must repeat the first.
        for (var seed = 1; seed <= 40; seed++)
        {
            using var maps = new Maps(level, seed);
            var first = maps.Pick();
            Assert.Contains(first, new[] { "Map1", "Map2", "Map3", "Map4" });
            Assert.Equal(first, maps.Pick());
            seen.Add(first);
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_win_clears_the_pick_so_the_next_home_draws_again()
    {
        using var maps = new Maps(7);
        var picks = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            picks.Add(maps.Pick());
            // Clearing mapLast is what lets the next Pick draw again; left alone, the first name
            // would come back thirty times.
            maps.Resources.mapLast = null;
        }
        Assert.True(picks.Count > 1);
    }

    [Fact]
    public void The_shipped_maps_are_counted_at_start_up_and_all_parse()
    {
        using var scene = new SceneFixture();
        scene.Add<DataManager>();
        global::Keykeepers.Content.Maps.MapPrefab.Register(scene.Engine);
        var resources = scene.Add<ResourcesManager>();

        Assert.True(resources.numberMaps >= 5);
        for (var i = 0; i < resources.numberMaps; i++)
        {
            // Instantiating a map parses it, and a problem that is only logged still fails the
            // test through the log count below.
            var map = scene.Engine.Instantiate(resources._GetMap(i)!);
            Assert.NotEmpty(map.SceneObject.GetComponentsInChildren<global::Keykeepers.Content.Maps.BuildingPlan>());
        }
        Assert.Equal(0, scene.CountLogs(Platform.Logging.LogLevel.Warning) + scene.CountLogs(Platform.Logging.LogLevel.Error));
    }

    [Fact]
    public void Unload_requests_made_in_one_frame_are_carried_out_once_on_the_next()
    {
        using var maps = new Maps(1);
        var before = maps.Scene.Engine.Resources.UnloadCount;

        maps.Resources.UnloadUnusedAssets();
        maps.Resources.UnloadUnusedAssets();
        // The requests only mark work for later: the count has not moved yet, and two requests
        // raise it by one.
        Assert.Equal(before, maps.Scene.Engine.Resources.UnloadCount);
        maps.Scene.Step(2);

        Assert.Equal(before + 1, maps.Scene.Engine.Resources.UnloadCount);
    }

    [Fact]
    public void LoadIterator_stops_at_the_first_gap()
    {
        using var maps = new Maps(1);
        foreach (var name in new[] { "Foo1", "Foo2", "Foo4" }) maps.Scene.Engine.Resources.Register(name, new object());

        // Counting starts at 1 and ends at the missing Foo3, so Foo4 is not reached.
        Assert.Equal(2, maps.Resources.LoadIterator<object>("Foo", 1).Length);
    }
}
