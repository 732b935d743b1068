/*
 * Runs HeadlessRunner inside the test process on small scenes and checks the report it returns: a
 * repeatable state hash, the JSON line, the exception count and an early quit. Each test passes
 * options from Options and a callback that builds the scene, and the nested behaviours are placed
 * in those scenes to cause or expose one effect. The runs write below one temporary folder per
 * test, which Dispose removes.
 */
using System.Text.Json;
using Keykeepers.Content;
using Keykeepers.Desktop.Hosting;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kk-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The run name becomes a subfolder, so several runs in one test start without each other's
    /// files.
    /// </summary>
    DesktopOptions Options(int frames, int seed = 1, string run = "a") => new()
    {
        Headless = true, Frames = frames, Seed = seed, Report = true, DataDirectory = Path.Combine(_dir, run),
    };

    sealed class Thrower : Behaviour
    {
        public int Updates;
        protected override void Update()
        {
            // Counted before the throw, so failing updates are included in the total.
            Updates++;
            if (Updates % 10 == 0) throw new InvalidOperationException("boom");
        }
    }

    sealed class Counter : Behaviour, IReportContributor
    {
        /// <summary>
        /// Set through the indexer, so a second contributor would overwrite the key, not add to it
        /// or fail on a duplicate.
        /// </summary>
        public void AddToReport(IDictionary<string, object?> report) => report["keys_held"] = 3;
    }

    sealed class Mover : Behaviour
    {
        /// <summary>
        /// The x step comes from the engine's random source, which makes the position, and so the
        /// hash, depend on the seed.
        /// </summary>
        protected override void Update() => Transform.Position += new System.Numerics.Vector3(Engine.Random.Range(0f, 0.01f), 0, 0.01f);
    }

    [Fact]
    public void The_same_seed_and_options_give_the_same_state_hash_and_another_seed_does_not()
    {
        static void Build(Engine e)
        {
            MainScene.Build(e);
            new SceneObject("drifter", e).AddComponent<Mover>();
        }
        // These two runs differ only in their data folder, so equal hashes also need that path to
        // stay out of the hash.
        var first = HeadlessRunner.Run(Options(120, seed: 5, run: "a"), Build);
        var second = HeadlessRunner.Run(Options(120, seed: 5, run: "b"), Build);
        var other = HeadlessRunner.Run(Options(120, seed: 6, run: "c"), Build);
        Assert.Equal(first["state_hash"], second["state_hash"]);
        Assert.NotEqual(first["state_hash"], other["state_hash"]);
    }

    [Fact]
    public void The_report_is_one_json_line_with_the_run_and_what_contributors_add()
    {
        var report = HeadlessRunner.Run(Options(90), e =>
        {
            MainScene.Build(e);
            new SceneObject("counter", e).AddComponent<Counter>();
            e.CreateObject("disabled").AddComponent<Counter>().Enabled = false;
        });
        var line = ReportWriter.ToJsonLine(report);
        Assert.DoesNotContain('\n', line);
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal(90, json.GetProperty("frames").GetInt32());
        // 90 frames in 1.5 s of game time means a step of 1/60 s.
        Assert.Equal(1.5, json.GetProperty("game_time").GetDouble(), 3);
        Assert.Equal(0, json.GetProperty("exceptions").GetInt32());
        Assert.Matches("^[0-9a-f]{16}$", json.GetProperty("state_hash").GetString());
        Assert.Equal(3, json.GetProperty("keys_held").GetInt32());
        Assert.True(File.Exists(Path.Combine(_dir, "a", "logs", GameSession.LogFileName)));
    }

    [Fact]
    public void Exceptions_from_components_and_the_scene_builder_are_counted_and_the_run_goes_on()
    {
        Thrower? thrower = null;
        var report = HeadlessRunner.Run(Options(60), e =>
        {
            // Added before the builder throws, so this object belongs to the half-built scene and
            // must still be updated.
            thrower = new SceneObject("thrower", e).AddComponent<Thrower>();
            throw new InvalidDataException("half-built scene");
        });
        Assert.Equal(60, report["frames"]);
        Assert.Equal(60, thrower!.Updates);
        // Six throws, at updates 10, 20, 30, 40, 50 and 60, and one from the builder.
        Assert.Equal(6 + 1, report["exceptions"]);
    }

    [Fact]
    public void A_game_that_asks_to_quit_ends_the_run_early()
    {
        // The limit of 600 lies far beyond frame 30, so only the quit can explain a report of 30
        // frames.
        var report = HeadlessRunner.Run(Options(600), e => e.CreateObject("quitter").AddComponent<Quitter>());
        Assert.Equal(30, report["frames"]);
    }

    sealed class Quitter : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount == 30) Engine.Application.Quit();
        }
    }
}
