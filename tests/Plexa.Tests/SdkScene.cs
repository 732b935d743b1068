using Keykeepers.Platform.App;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.AdMediation;
using Keykeepers.Platform.Sdks.Social;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Tests;

/// <summary>
/// One install of the game for SDK tests: a data directory that outlives launches, an engine per
/// launch with the SDK root built in it, a calendar clock the test moves, and the log lines.
/// </summary>
public sealed class SdkScene : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly bool _persist;

    public string DataDir { get; }
    public BuildKind BuildKind { get; set; }

    /// <summary>What the device reports as its language at the next launch.</summary>
    public string SystemLanguage { get; set; } = "English";

    /// <summary>Resources of the next launch; null uses the shipped ones.</summary>
    public string? ResourcesDirectory { get; set; }
    public DateTime Today { get; set; } = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc);
    public Func<VelConfig> NewConfig { get; set; } = () => new VelConfig { gameVelId = "keykeepers" };

    /// <summary>What the host asks of the SDK at every launch (a backend on loopback, the development base).</summary>
    public SdkOptions Options { get; set; } = new();

    /// <summary>How the ad-mediation stand-in of each launch behaves; null takes its defaults.</summary>
    public Func<AdMediationSettings>? AdSettings { get; set; }
    public Engine Engine { get; private set; } = null!;
    public VelManager Root { get; private set; } = null!;
    public List<(LogLevel Level, string Text)> Logs { get; } = new();

    /// <summary>How long the analytics quit step may wait for the backend in this scene.</summary>
    public TimeSpan QuitWait { get; set; } = TimeSpan.FromSeconds(2);
    public int Launches { get; private set; }

    /// <summary>Keeps the cross-promotion box awake; off by default, so its ad requests stay out of tests about other traffic.</summary>
    public bool WithCrossPromo { get; set; }

    /// <summary>How the social SDK's stand-in behaves in the next launch.</summary>
    public SocialSdkSettings? Social { get; set; }

    /// <summary>Whether the host registers the outside SDKs' stand-ins before the scene is built.</summary>
    public bool WithOutsideSdks { get; set; } = true;

    public SdkScene(BuildKind buildKind = BuildKind.Development, bool persist = true)
    {
        BuildKind = buildKind;
        _persist = persist;
        DataDir = Path.Combine(Path.GetTempPath(), "keykeepers-sdk-tests", Guid.NewGuid().ToString("N"));
    }

    public VelConfig Config => Root.velConfig;
    public AnalyticsManager Analytics => Root.analyticsManager!;
    public RequestManager Requests => Root.requestManager!;
    public ABTestingManager AB => Root.abTestingManager!;
    public VelDataManager Data => Root.dataManager!;

    /// <summary>Starts the application: a fresh engine on the same data, the SDK root built and woken, no frame run yet.</summary>
    public SdkScene Launch(Action<VelManager>? beforeWake = null)
    {
        if (Engine != null && !Engine.IsQuitting) Quit();
        var log = new Log { WriteToConsole = false };
        log.Written += (level, text) => { lock (Logs) Logs.Add((level, text)); };
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = _persist ? DataDir : null,
            BuildKind = BuildKind,
            Log = log,
            Version = "2.4.0",
            SystemLanguage = SystemLanguage,
            ResourcesDirectory = ResourcesDirectory,
            Identifier = "com.plexa.keykeepers",
            Device = new DeviceFacts { UniqueIdentifier = "d3v1ce0000000000000000000000beef", Model = "TestPhone" },
        });
        if (WithOutsideSdks) OutsideSdks.Register(Engine, AdSettings?.Invoke(), Social);
        Engine.Build(() =>
        {
            Root = SdkPrefab.Build(Engine, NewConfig(), () => Today, Options);
            Root.GetComponentInChildren<AnalyticsManager>()!.QuitWait = QuitWait;
            if (!WithCrossPromo) Root.GetComponentInChildren<Ads>()?.SceneObject.SetActive(false);
            beforeWake?.Invoke(Root);
        });
        Launches++;
        return this;
    }

    public void Tick(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(delta);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds; false after <paramref name="seconds"/> of real
    /// time, a bound generous enough for a loopback request on a loaded machine.
    /// </summary>
    public bool TickUntil(Func<bool> done, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            Engine.Tick(Frame);
            Thread.Sleep(2);
        }
        return true;
    }

    public void Quit()
    {
        Engine.Quit();
        Engine.Dispose();
    }

    public bool Logged(LogLevel level, string part)
    {
        lock (Logs) return Logs.Exists(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));
    }

    public string OutboxDir => Path.Combine(DataDir, SessionOutbox.FolderName);

    public string[] OutboxFiles() =>
        Directory.Exists(OutboxDir) ? Directory.GetFiles(OutboxDir, "*.json").Order(StringComparer.Ordinal).ToArray() : [];

    public void Dispose()
    {
        if (Engine != null && !Engine.IsQuitting)
        {
            Root.analyticsManager?.QuitWait = TimeSpan.FromMilliseconds(200);
            Quit();
        }
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
