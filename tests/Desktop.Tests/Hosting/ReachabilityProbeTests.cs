/*
 * Runs ReachabilityProbe against a real engine and SDK and watches the engine's
 * InternetReachability change. Start wires the probe, the outside SDKs and the SDK prefab from one
 * set of options; the tests then alternate Poll and Tick by hand, as nothing else drives the loop.
 * The backend is in turn a live one, one that has been shut down, a listener that stays silent,
 * and none at all.
 */
using System.Net;
using System.Net.Sockets;
using Keykeepers.Backend;
using Keykeepers.Desktop.Hosting;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Sdks;
using Plexa.Core;
using Microsoft.Data.Sqlite;

namespace Keykeepers.Desktop.Tests;

public sealed class ReachabilityProbeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kk-reach-" + Guid.NewGuid().ToString("N"));
    readonly Engine _engine = new(new EngineOptions { Log = new Log { WriteToConsole = false } });

    public void Dispose()
    {
        // The engine goes first and the SQLite pools are cleared next, since pooled connections
        // can keep database files open while the folder is deleted.
        _engine.Dispose();
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    NetworkReachability Reachability => _engine.Application.InternetReachability;

    ReachabilityProbe Start(DesktopOptions options)
    {
        var probe = new ReachabilityProbe(_engine, options);
        OutsideSdks.Register(_engine);
        SdkPrefab.Build(_engine, new VelConfig { gameVelId = "keykeepers" }, null, SdkHosting.For(options));
        return probe;
    }

    /// <summary>
    /// Engine time moves 0.25 s a round while the thread sleeps only 5 ms, so engine timers pass
    /// quickly yet real requests get time to finish. The limit is in wall-clock seconds, and the
    /// condition is tested before it, so a late success still counts.
    /// </summary>
    bool PollUntil(ReachabilityProbe probe, Func<bool> done, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            probe.Poll();
            _engine.Tick(0.25f);
            Thread.Sleep(5);
        }
        return true;
    }

    [Fact]
    public async Task The_network_is_there_while_the_backend_answers_or_its_host_refuses_and_gone_when_nothing_answers()
    {
        var backend = await BackendHost.StartAsync(_dir);
        var probe = Start(new DesktopOptions { Backend = backend.SdkBaseUrl });
        // Set to the opposite of what is awaited, so the wait can end only once the value has been
        // changed back.
        _engine.Application.InternetReachability = NetworkReachability.NotReachable;
        Assert.True(PollUntil(probe, () => Reachability == NetworkReachability.ReachableViaLocalAreaNetwork));
        await backend.DisposeAsync();
        // Refused: only the server is down, the game stays playable.
        for (var i = 0; i < 60; i++) { probe.Poll(); _engine.Tick(0.25f); Thread.Sleep(2); }
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Reachability);
    }

    [Fact]
    public void A_backend_address_where_nothing_ever_answers_means_no_network()
    {
        // Accepts connections and never answers: the request runs into its deadline.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, known only once the listener has started, so
        // the address is built afterwards. The system completes connections by itself although no
        // code here accepts them.
        silent.Start();
        try
        {
            var probe = Start(new DesktopOptions { Backend = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/v" });
            Assert.True(PollUntil(probe, () => Reachability == NetworkReachability.NotReachable));
        }
        finally { silent.Stop(); }
    }

    [Theory]
    [InlineData(true, NetworkReachability.NotReachable)]
    [InlineData(false, NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void Offline_forces_it_off_and_without_a_named_backend_nothing_is_probed(bool offline, NetworkReachability expected)
    {
        // The offline row names a backend as well, so the option is shown to win over a configured
        // address.
        var probe = Start(new DesktopOptions { Offline = offline, Backend = offline ? "http://127.0.0.1:9/v" : null });
        // Sixty rounds make 15 s of engine time; the result is read at the end because one row
        // expects no change to wait for.
        for (var i = 0; i < 60; i++)
        {
            probe.Poll();
            _engine.Tick(0.25f);
        }
        Assert.Equal(expected, Reachability);
    }
}
