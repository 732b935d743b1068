using Keykeepers.Game.Core;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Sdks;

namespace Keykeepers.Keykeepers.Tests;

/// <summary>
/// A headless scene for one test: a fresh engine on its own temporary data directory, a blank
/// registry, every log line captured, and frame stepping with a fixed delta.
/// <code>
/// using var scene = new SceneFixture();
/// var data = scene.Add&lt;DataManager&gt;();
/// scene.Step(3);
/// </code>
/// </summary>
public sealed class SceneFixture : IDisposable
{
    public const float FrameDelta = 1f / 60f;

    readonly bool _ownsDataDirectory;
    readonly List<(LogLevel Level, string Message)> _logs = new();

    public Engine Engine { get; private set; }
    public string DataDirectory { get; }
    public BuildKind BuildKind { get; }

    /// <summary>Every line written to the engine log since the scene (or its last restart) began.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Logs => _logs;

    /// <param name="dataDirectory">Shared folder to persist into; null makes (and later deletes) a fresh one.</param>
    public SceneFixture(BuildKind buildKind = BuildKind.Development, int seed = 1, string? dataDirectory = null,
        string? resourcesDirectory = null, string systemLanguage = "English")
    {
        BuildKind = buildKind;
        _ownsDataDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("keykeepers-scene-").FullName;
        Seed = seed;
        ResourcesDirectory = resourcesDirectory;
        SystemLanguage = systemLanguage;
        Engine = CreateEngine();
    }

    public int Seed { get; }
    public string? ResourcesDirectory { get; }
    public string SystemLanguage { get; }

    /// <summary>A new root object holding a new T; it wakes at once, as an object created during play.</summary>
    public T Add<T>(string? name = null) where T : Component, new() =>
        Object(name ?? typeof(T).Name).AddComponent<T>();

    /// <summary>A new empty object, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject Object(string name, SceneObject? parent = null) =>
        new(name, Engine, parent?.Transform);

    /// <summary>Objects created inside <paramref name="build"/> wake together when it returns, as a loaded scene does.</summary>
    public void Build(Action build) => Engine.Build(build);

    public void Step(int frames = 1, float delta = FrameDelta)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(delta);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float delta = FrameDelta)
    {
        var end = Engine.Time.UnscaledNowAsDouble + seconds - 1e-6;
        while (Engine.Time.UnscaledNowAsDouble < end) Engine.Tick(delta);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float delta = FrameDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Tick(delta);
        }
        return condition();
    }

    /// <summary>Quits the running engine (saving the store) and starts a fresh one on the same data directory, like a relaunch.</summary>
    public void Restart()
    {
        Engine.Quit();
        Engine.Dispose();
        _logs.Clear();
        Engine = CreateEngine();
    }

    public int CountLogs(LogLevel level)
    {
        var n = 0;
        foreach (var (l, _) in _logs)
            if (l == level) n++;
        return n;
    }

    public bool HasLog(string fragment)
    {
        foreach (var (_, m) in _logs)
            if (m.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (!_ownsDataDirectory) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }

    Engine CreateEngine()
    {
        var engine = new Engine(new EngineOptions
        {
            LogToConsole = false,
            BuildKind = BuildKind,
            Seed = Seed,
            DataDirectory = DataDirectory,
            ResourcesDirectory = ResourcesDirectory,
            SystemLanguage = SystemLanguage,
        });
        engine.Log.Written += (level, message) => _logs.Add((level, message));
        // As the host does: the stand-ins are the outside SDKs the game's SDK finds.
        OutsideSdks.Register(engine);
        return engine;
    }
}
