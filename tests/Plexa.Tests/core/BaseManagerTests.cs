/*
 * Checks how managers look up the SDK root and their siblings, and that a failed lookup is logged
 * a single time. Two tests build bare engines whose log lines go to a list; the middle one
 * launches the full SDK through SdkScene.
 */
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Tests.Core;

/// <summary>A manager finds the SDK root, its record and the cross-promotion box once, and says once when there is no root.</summary>
public sealed class BaseManagerTests
{
    /// <summary>
    /// Collects message text of every level. The caller owns the engine and disposes it.
    /// </summary>
    static Engine EngineWritingTo(List<string> lines)
    {
        var log = new Log { WriteToConsole = false };
        log.Written += (_, text) => lines.Add(text);
        return new Engine(new EngineOptions { Log = log });
    }

    [Fact]
    public void Without_an_sdk_root_a_manager_says_so_once_and_reads_the_default_record()
    {
        var lines = new List<string>();
        using var engine = EngineWritingTo(lines);
        var rate = engine.CreateObject("RateManager").AddComponent<RateManager>();
        // Three rounds of lookups and calls, so a message repeated per frame or per call would
        // break the single-line check.
        for (var i = 0; i < 3; i++)
        {
            engine.Tick(1 / 60f);
            Assert.Null(rate.VELMANAGER);
            Assert.Null(rate.CROSSPROMO);
            rate.OnGameFinished(true);
        }
        Assert.Single(lines, l => l.Contains("no SDK root", StringComparison.Ordinal));
        Assert.Equal(0, engine.ExceptionCount);
    }

    [Fact]
    public void Every_manager_under_the_root_holds_the_root_its_record_and_the_box_under_it()
    {
        using var scene = new SdkScene();
        scene.Launch().Tick();
        // SdkScene switches the box off unless WithCrossPromo is set, so a search of active
        // objects alone would miss it.
        var box = scene.Root.GetComponentInChildren<Ads>(includeInactive: true);
        Assert.NotNull(box);
        foreach (var manager in scene.Root.SceneObject.GetComponentsInChildren<BaseManager>(includeInactive: true))
        {
            Assert.Same(scene.Root, manager.VELMANAGER);
            Assert.Same(box, manager.CROSSPROMO);
        }
        Assert.DoesNotContain(scene.Logs, l => l.Text.Contains("no SDK root", StringComparison.Ordinal));
        Assert.DoesNotContain(scene.Logs, l => l.Text.Contains("under the SDK root", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sibling_missing_under_the_root_is_said_once_and_its_answer_left_out()
    {
        var lines = new List<string>();
        using var engine = EngineWritingTo(lines);
        var root = engine.CreateObject("VelManager");
        // Only the root component is added by hand, so the request manager finds a root but no
        // ABTestingManager beside it.
        root.AddComponent<VelManager>();
        var child = engine.CreateObject("RequestManager");
        child.Transform.SetParent(root.Transform, worldPositionStays: true);
        var requests = child.AddComponent<RequestManager>();
        engine.Tick(1 / 60f);
        // The answer stays an empty string on each ask, while the message is logged only for the
        // first.
        for (var i = 0; i < 3; i++) Assert.Equal("", requests.GetGameAbTesting());
        Assert.Single(lines, l => l.Contains("no ABTestingManager under the SDK root", StringComparison.Ordinal));
        Assert.Equal(0, engine.ExceptionCount);
    }
}
