/*
 * Covers how RequestManager builds its URLs and how it sends requests and hands answers back. URL
 * tests only launch a scene and compare text; the sending tests add a LoopbackServer on this
 * machine. Answers arrive on other threads but callbacks run during Tick, so a test either ticks
 * until a callback has run or waits without ticking until the server or the manager has seen
 * enough. In each test the server is declared before the scene, so the scene is disposed first and
 * stops sending while the server still exists.
 */
using Keykeepers.Tests.Shared;
using Keykeepers.Platform.Logging;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Tests.Services;

public class RequestManagerTests
{
    /// <summary>
    /// Must equal the device key the scene reports: one test expects it in the query, another
    /// searches the logs for it.
    /// </summary>
    const string DeviceKey = "d3v1ce0000000000000000000000beef";

    /// <summary>
    /// The base ends in "/v" and the version number follows it directly, giving "/v6/". A base of
    /// "/" gains the "v", "/v" is kept and "/v/" loses its last slash, so all three give the same
    /// URL. A null backend is accepted and leaves the default base in use.
    /// </summary>
    [Theory]
    [InlineData(false, null, false, "http://127.0.0.1:3000/v6/analytics/session")]
    [InlineData(true, null, false, "http://127.0.0.1:3000/v6/analytics/session")]
    [InlineData(true, null, true, "http://127.0.0.1:3000/v6/analytics/session")]
    [InlineData(false, "http://127.0.0.1:4100/v", false, "http://127.0.0.1:4100/v6/analytics/session")]
    [InlineData(true, "http://127.0.0.1:4100/", true, "http://127.0.0.1:4100/v6/analytics/session")]
    [InlineData(false, "http://127.0.0.1:4100/v/", false, "http://127.0.0.1:4100/v6/analytics/session")]
    public void Urls_are_base_then_version_then_path(bool devMode, string? backend, bool prod, string expected)
    {
        using var scene = new SdkScene(persist: false).Launch();
        scene.Requests.DEV_MODE = devMode;
        Assert.True(scene.Requests.UseBackend(backend));
        Assert.Equal(expected, scene.Requests.GetUrlEmptyStatic("analytics/session", prod));
    }

    /// <summary>
    /// One row for each reason to refuse: a scheme other than http, no scheme, and a query that
    /// would end up in the middle of the built URL.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/v")]
    [InlineData("127.0.0.1:3000")]
    [InlineData("http://127.0.0.1:3000/v?x=1")]
    public void A_backend_that_is_not_an_http_base_is_refused(string url)
    {
        using var scene = new SdkScene(persist: false).Launch();
        Assert.False(scene.Requests.UseBackend(url));
        // A refused base must leave no trace, so later requests keep using the default one.
        Assert.Null(scene.Requests.OverrideBase);
    }

    /// <summary>
    /// Every pair begins with "&amp;", the first included, which is why "?&amp;" appears. Empty
    /// values keep their name, as game_ab_testing and device_advertising_id do here.
    /// </summary>
    [Fact]
    public void The_common_query_writes_every_pair_in_order_even_when_empty()
    {
        using var scene = new SdkScene(persist: false).Launch();
        var url = scene.Requests.GetUrl("ads/request", "");
        Assert.Equal("http://127.0.0.1:3000/v6/ads/request?&game_key=keykeepers&game_version=2.4.0&game_ab_testing="
            + "&device_platform=2&device_key=" + DeviceKey + "&device_advertising_id=", url);
    }

    [Fact]
    public void Query_values_are_escaped_and_the_callers_pairs_follow_unchanged()
    {
        using var scene = new SdkScene(persist: false)
        {
            NewConfig = () => new VelConfig { gameVelId = "kk&admin=1 é", ABSamples = ["b"], ABForcedSample = "b c" },
        };
        scene.Launch();
        // These marks are unreserved in a URL, so this value must come through without any
        // escaping.
        scene.Data.SetAdvertisingId("ad-1_2.3~4");
        var url = scene.Requests.GetUrl("ads/click", "&ads_game_id=2");
        Assert.Contains("?&game_key=kk%26admin%3D1%20%C3%A9&", url);
        Assert.Contains("&game_ab_testing=1-b%20c&", url);
        // The caller's pairs are appended as given, so a caller has to escape its own values.
        Assert.EndsWith("&device_advertising_id=ad-1_2.3~4&ads_game_id=2", url);
    }

    /// <summary>
    /// Each name selects a case in the switch below. A name without a case would change nothing,
    /// and the NotEqual check would then fail.
    /// </summary>
    public static TheoryData<string> UrlChanges => ["backend", "dev mode", "advertising id", "path", "caller's pairs"];

    /// <summary>A URL asked for again is the same text, built once; any part that changed in between makes it anew.</summary>
    [Theory]
    [MemberData(nameof(UrlChanges))]
    public void A_url_asked_for_again_is_reused_until_one_of_its_parts_changes(string change)
    {
        using var scene = new SdkScene(persist: false).Launch();
        var requests = scene.Requests;
        // Both default bases are the local backend; a development base of its own shows the switch.
        requests.URL_DEV = "http://127.0.0.1:4200/v";
        var first = requests.GetUrl("ads/request", "");
        // Same compares references, so this proves that the text was kept and not merely built
        // alike a second time.
        Assert.Same(first, requests.GetUrl("ads/request", ""));
        var (path, gets) = ("ads/request", "");
        switch (change)
        {
            case "backend": Assert.True(requests.UseBackend("http://127.0.0.1:4100/v")); break;
            case "dev mode": requests.DEV_MODE = true; break;
            case "advertising id": scene.Data.SetAdvertisingId("ad-9"); break;
            case "path": path = "ads/display"; break;
            case "caller's pairs": gets = "&ads_game_id=3"; break;
        }
        var changed = requests.GetUrl(path, gets);
        Assert.NotEqual(first, changed);
        Assert.Equal(changed, requests.GetUrl(path, gets));
        // Undoes the two switches so that the first URL can be expected again. Nothing restores
        // the advertising id, which is why that case is left out of the last check.
        requests.DEV_MODE = false;
        Assert.True(requests.UseBackend(null));
        if (change != "advertising id") Assert.Equal(first, requests.GetUrl("ads/request", ""));
    }

    [Fact]
    public void Two_answers_that_arrive_together_are_handed_over_on_two_frames()
    {
        // The server answers with the path it was asked for, so the list shows which answer was
        // handed over and when.
        using var server = new LoopbackServer { Handler = (r, _) => (200, r.RawUrl!) };
        using var scene = new SdkScene(persist: false).Launch();
        scene.Tick();
        var answers = new List<string?>();
        scene.Requests.SendGet(server.Root + "a", json => answers.Add(json));
        scene.Requests.SendGet(server.Root + "b", json => answers.Add(json));
        // Both answers in before the next frame, however long a loaded machine takes to read them.
        WaitUntil(() => scene.Requests.AnsweredCount == 2, "the answers did not arrive");
        scene.Tick();
        Assert.Equal(["/a"], answers);
        scene.Tick();
        Assert.Equal(["/a", "/b"], answers);
        // A third frame finds nothing left: an answer is removed once its callback has run.
        scene.Tick();
        Assert.Equal(2, answers.Count);
    }

    /// <summary>
    /// 0 is not a real status: it stands for a connection that is refused, so no server answers at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(0)]
    public void A_failed_request_calls_back_with_null_once_and_is_removed(int status)
    {
        using var server = new LoopbackServer { Handler = (_, _) => (status, "{\"error\":\"x\"}") };
        // The error line checked at the end is written only while the PxRequests category is
        // active.
        using var scene = new SdkScene(persist: false) { NewConfig = () => new VelConfig { activeLogs = VelLogCategories.PxRequests } };
        scene.Launch();
        scene.Tick();
        var calls = new List<string?>();
        // Gives an address that refuses connections, and an object to hold. Keeping that object
        // until the test ends keeps the address refusing.
        var (refusing, hold) = LoopbackServer.RefusingRoot();
        using var _ = hold;
        var url = status == 0 ? refusing + "gone" : server.Root + "x";
        scene.Requests.SendGet(url, json => calls.Add(json));
        Assert.True(scene.TickUntil(() => calls.Count > 0));
        // Extra frames after the first callback, in which a second call for the same failure would
        // show.
        scene.Tick(3);
        Assert.Equal([null], calls);
        Assert.Equal(0, scene.Requests.PendingCount);
        Assert.True(scene.Logged(LogLevel.Info, "[Plexa - Request][WebRequest][ERROR] " + url));
    }

    [Fact]
    public void A_callback_that_throws_is_removed_and_logged_and_later_answers_still_arrive()
    {
        using var server = new LoopbackServer { Handler = (_, _) => (200, "{}") };
        using var scene = new SdkScene(persist: false).Launch();
        scene.Tick();
        var thrown = 0;
        var later = 0;
        scene.Requests.SendGet(server.Root + "boom", _ => { thrown++; throw new InvalidOperationException("bad answer"); });
        WaitUntilReceived(server, 1);
        scene.Requests.SendGet(server.Root + "next", _ => later++);
        // The two answers are read off the network in either order: wait for both callbacks.
        Assert.True(scene.TickUntil(() => later == 1 && thrown == 1));
        scene.Tick(3);
        Assert.Equal(1, thrown);
        Assert.Equal(0, scene.Requests.PendingCount);
        Assert.True(scene.Logged(LogLevel.Error, "the callback of " + server.Root + "boom failed"));
        // The manager catches the exception itself: it is logged with the request's URL and never
        // reaches the engine's frame loop, where it would be counted.
        Assert.Equal(0, scene.Engine.ExceptionCount);
    }

    [Fact]
    public void A_post_without_callback_sends_its_body_and_nothing_is_called_back()
    {
        using var server = new LoopbackServer();
        using var scene = new SdkScene(persist: false).Launch();
        scene.Tick();
        // The cast gives the null a type, so the call binds to the form that takes an OnComplete.
        scene.Requests.SendPost(server.Root + "p", "{\"n\":\"clé\"}", (RequestManager.OnComplete?)null);
        WaitUntilReceived(server, 1);
        // No frame has run since the post, so zero shows that a request without a callback is not
        // held for one.
        Assert.Equal(0, scene.Requests.PendingCount);
        Assert.Equal("application/json", server.Received[0].ContentType);
        Assert.Equal("{\"n\":\"clé\"}", System.Text.Encoding.UTF8.GetString(server.Received[0].Body));
    }

    [Fact]
    public void Request_logs_follow_their_category_and_never_show_the_device_key()
    {
        using var scene = new SdkScene(persist: false) { NewConfig = () => new VelConfig { gameVelId = "kk", activeLogs = VelLogCategories.PxRequests } };
        scene.Launch();
        // This URL contains the device key, so the check on the logs would catch it being written
        // out whole.
        var url = scene.Requests.GetUrl("ads/request", "");
        scene.Requests.SendGet(url, null);
        Assert.True(scene.Logged(LogLevel.Info, "[Plexa - Request][GET] http://127.0.0.1:3000/v6/ads/request?&game_key=kk"));
        Assert.DoesNotContain(scene.Logs, l => l.Text.Contains(DeviceKey));

        // Changed on the live config without a new launch: the category is looked up at each
        // request, and the second send must add no line.
        scene.Config.activeLogs = VelLogCategories.None;
        var before = scene.Logs.Count;
        scene.Requests.SendGet(url, null);
        Assert.Equal(before, scene.Logs.Count);
    }

    /// <summary>
    /// The server adds to Received from its own threads, so the count is read under the same lock.
    /// </summary>
    static void WaitUntilReceived(LoopbackServer server, int count) =>
        WaitUntil(() => { lock (server.Received) return server.Received.Count >= count; }, "the server did not receive the requests");

    // A generous bound: on a loaded machine a loopback request can take seconds.
    static void WaitUntil(Func<bool> done, string failure)
    {
        // Sleeps 5 ms between looks and never ticks the scene. Frames therefore stand still while
        // answers gather, which the two-answers test relies on.
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, failure);
            Thread.Sleep(5);
        }
    }
}
