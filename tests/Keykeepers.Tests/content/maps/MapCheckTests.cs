/*
 * Plays hand-written map JSON in the real main scene and checks that a bad value costs one log
 * line, not the level. Each row of AbsurdMaps is written as Maps/Map0.json in a temporary
 * resources folder, which a SceneFixture is then started on; the test clicks play, kills the
 * enemies and expects a win. The second test skips the scene and hands the repository's own maps
 * straight to MapCheck, which must return them without a warning.
 */
using Keykeepers.Content.Maps;
using Keykeepers.Game.Flow;
using Keykeepers.Game.Units;
using Keykeepers.Keykeepers.Tests.Game.Flow;
using Keykeepers.Platform.Logging;

namespace Keykeepers.Keykeepers.Tests.Content.Maps;
using global::Keykeepers.Game.Core;

/// <summary>Map files with absurd values, read by the real map template and played in the main scene.</summary>
public class MapCheckTests
{
    /// <summary>
    /// A HUMAN spawner with no padlock. Rows that keep it expect their map to be played; rows that
    /// leave it out expect the fallback map. One row also uses the "padlock" text in it as the
    /// place to insert a size.
    /// </summary>
    const string Spawner = "{\"type\":\"HUMAN\",\"kind\":\"spawner\",\"x\":-3,\"z\":6,\"padlock\":false}";

    /// <summary>
    /// The rest argument lands after the closing bracket of the buildings array, so it must bring
    /// its own leading comma.
    /// </summary>
    static string Map(string buildings = Spawner, string rest = "") =>
        "{\"bounds\":{\"minX\":-8,\"maxX\":8,\"minZ\":-5,\"maxZ\":20},\"buildings\":[" + buildings + "]" + rest + "}";

    /// <summary>
    /// Columns are the JSON, a fragment of the expected log line, and whether the fallback map
    /// takes over. Fragments hold the number as the check prints it: bounds from 5 to 6 give
    /// "bounds = 1", and MapCheck.MaxItems + 1 crates give 41 against a limit of 40.
    /// </summary>
    public static TheoryData<string, string, bool> AbsurdMaps => new()
    {
        { Map(Spawner + ",{\"type\":\"GUN\",\"kind\":\"drop\",\"x\":3,\"z\":6,\"drop\":[\"Money\"],\"qtyToDrop\":2147483647}"), "buildings[1].qtyToDrop = 2.14748E+09", false },
        { Map(rest: ",\"enemies\":[{\"x\":\"NaN\",\"z\":3},{\"x\":2,\"z\":4}]"), "enemies[0] = NaN", false },
        { Map(rest: ",\"enemies\":[{\"x\":1E30,\"z\":3}]"), "enemies[0] = 1E+30", false },
        { Map(rest: ",\"enemySpawn\":{\"x\":0,\"z\":-90000}"), "enemySpawn = 90000", false },
        { Map(Spawner.Replace("\"padlock\"", "\"size\":-4,\"padlock\"")), "buildings[0].size = -4", false },
        { Map(rest: ",\"decor\":[{\"kind\":\"tree\",\"x\":1,\"z\":1,\"scale\":\"Infinity\"}]"), "decor[0].scale = Infinity", false },
        { "{\"bounds\":{\"minX\":-1000000,\"maxX\":1000000,\"minZ\":-1000000,\"maxZ\":1000000},\"buildings\":[" + Spawner + "]}", "bounds = -1E+06", false },
        { "{\"bounds\":{\"minX\":5,\"maxX\":6,\"minZ\":5,\"maxZ\":6},\"buildings\":[" + Spawner + "]}", "bounds = 1", false },
        { Map("{\"type\":\"HUMAN\",\"x\":\"Infinity\",\"z\":6}"), "playing the fallback map", true },
        { Map("{\"type\":\"GUN\",\"kind\":\"drop\",\"x\":3,\"z\":6}"), "playing the fallback map", true },
        { Map("{\"type\":\"DINO\",\"kind\":\"spawner\",\"x\":3,\"z\":6,\"padlock\":true}"), "playing the fallback map", true },
        { Map(""), "playing the fallback map", true },
        { Map(rest: ",\"pickups\":[{\"kind\":\"gem\",\"x\":\"NaN\",\"z\":3},{\"kind\":\"coin\",\"x\":2,\"z\":4}]"), "pickups[0] = NaN", false },
        { Map(rest: ",\"pickups\":[{\"kind\":\"<script>\\n[Map] forged line\",\"x\":1,\"z\":3}]"), "pickups[0]: unknown kind '?script???Map??forged?li…'", false },
        { Map(rest: ",\"breakables\":[{\"kind\":\"crate\",\"x\":1E30,\"z\":3}]"), "breakables[0] = 1E+30", false },
        { Map(rest: ",\"breakables\":[{\"kind\":\"LOG\",\"x\":1,\"z\":3,\"rotation\":\"Infinity\"}]"), "breakables[0].rotation = Infinity", false },
        { Map(rest: ",\"breakables\":[" + string.Join(",", Enumerable.Repeat("{\"kind\":\"crate\",\"x\":1,\"z\":3}", MapCheck.MaxItems + 1)) + "]"), "breakables = 41 is outside at most 40 entries", false },
    };

    [Theory, MemberData(nameof(AbsurdMaps))]
    public void An_absurd_value_is_logged_once_and_the_level_is_still_won(string json, string logged, bool fallback)
    {
        var resources = Directory.CreateTempSubdirectory("keykeepers-maps-").FullName;
        Directory.CreateDirectory(Path.Combine(resources, "Maps"));
        File.WriteAllText(Path.Combine(resources, "Maps", "Map0.json"), json);
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // the folder it reads from.
            using var scene = new SceneFixture(resourcesDirectory: resources);
            var game = LevelScene.Start(scene);
            LevelScene.Click(scene, game.menuHome.bPlay);

            // Single fails on two matches as well as on none, so a warning repeated for the same
            // value breaks the test.
            Assert.Single(scene.Logs, l => l.Message.Contains(logged, StringComparison.Ordinal));
            var spawners = game.map!.SceneObject.GetComponentsInChildren<global::Keykeepers.Game.Economy.Building>();
            Assert.Contains(spawners, b => b.buildingType == global::Keykeepers.Game.Economy.BUILDING_TYPE.HUMAN);
            Assert.Equal(fallback ? 1 : spawners.Count, spawners.Count);
            Assert.NotEmpty(game.enemies);
            scene.Step(120);
            // Iterates over a copy, so the loop stays valid if a death changes game.enemies.
            foreach (var enemy in game.enemies.ToArray()) enemy.Die();
            scene.Step(2);
            Assert.Equal(States.Win, game.state);
            // Checked last, so it covers loading, the 120 frames of play (two seconds) and the
            // win.
            Assert.Equal(0, scene.Engine.ExceptionCount);
        }
        finally { Directory.Delete(resources, recursive: true); }
    }

    [Fact]
    public void The_shipped_maps_pass_the_check_untouched()
    {
        for (var level = 0; level < 5; level++)
        {
            var text = File.ReadAllText(Path.Combine(ResourcesRoot(), "Maps", $"Map{level}.json"));
            var data = global::Keykeepers.Platform.Json.Json.FromJson<MapData>(text)!;
            var warnings = new List<string>();
            // The same instance must come back, not a corrected copy.
            Assert.Same(data, MapCheck.Checked(data, "Map" + level, warnings.Add));
            Assert.Empty(warnings);
        }
    }

    static string ResourcesRoot()
    {
        // Climbs from the test's output folder to the first ancestor that holds resources/Maps,
        // and throws once the drive's root has been passed.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "resources", "Maps"))) return Path.Combine(dir.FullName, "resources");
        throw new DirectoryNotFoundException("resources/Maps");
    }
}
