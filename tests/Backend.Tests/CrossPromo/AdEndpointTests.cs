/*
 * Exercises the cross-promotion endpoints over HTTP: requesting an ad, fetching its video and
 * link, and reporting displays and clicks. Most tests get an ad through RequestAdAsync, which
 * returns the answer's data element, and Current turns that element into the ids that the next
 * query sends back, as the SDK does with the ad it is showing. Database counts then confirm what
 * was recorded, or that a refused query recorded nothing. A derived class supplies the store, and
 * each test starts its own backend on it.
 */
using System.Net;
using System.Text.Json;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

public abstract class AdEndpointTests(TestStore store)
{
    [StoreFact]
    public async Task A_request_answers_an_ad_of_another_game_whose_video_and_link_the_backend_serves()
    {
        await using var backend = await TestBackend.StartAsync(store);

        var ad = await RequestAdAsync(backend);

        Assert.NotEqual("keykeepers", ad.GetProperty("game_key").GetString());
        Assert.False(string.IsNullOrEmpty(ad.GetProperty("name").GetString()));
        Assert.True(ad.GetProperty("device_id").GetInt32() > 0);
        // The address in the answer is used as given, so this also proves that the advertised URL
        // leads back to the backend.
        var video = await backend.Http.GetAsync(ad.GetProperty("video").GetString());
        Assert.Equal(HttpStatusCode.OK, video.StatusCode);
        Assert.Equal("video/mp4", video.Content.Headers.ContentType?.MediaType);
        var bytes = await video.Content.ReadAsByteArrayAsync();
        Assert.InRange(bytes.Length, 512, 16 * 1024);
        // An MP4 file opens with a box made of a four-byte length and a four-byte type, so the
        // type ftyp stands at bytes 4 to 7.
        Assert.Equal("ftyp", System.Text.Encoding.ASCII.GetString(bytes, 4, 4));
        var link = await backend.Http.GetStringAsync(ad.GetProperty("link").GetString());
        Assert.Contains(ad.GetProperty("name").GetString()!, link);
    }

    [StoreTheory]
    [InlineData(null, "localhost")]
    [InlineData(null, "127.0.0.1:1")]
    [InlineData("https://promo.example.test/kk/", "localhost")]
    public async Task Video_and_link_urls_are_built_on_the_public_address_whatever_host_the_request_names(string? publicUrl, string host)
    {
        // Without a public address no option is passed, and the expected root falls back to the
        // address the backend listens on.
        var args = publicUrl is null ? [] : new[] { "--public-url", publicUrl };
        await using var backend = await TestBackend.StartAsync(store, args);
        using var request = new HttpRequestMessage(HttpMethod.Get, SdkQuery.Ads("request"));
        // Only the Host header changes; the connection still goes to the backend's own address.
        // The URLs in the answer must not pick up this name.
        request.Headers.Host = host;

        var response = await backend.Http.SendAsync(request);

        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var ad = answer.RootElement.GetProperty("data");
        var root = publicUrl?.TrimEnd('/') ?? backend.Host.BaseAddress.AbsoluteUri.TrimEnd('/');
        Assert.Equal($"{root}/v6/ads/video/{ad.GetProperty("video_id").GetInt32()}.mp4", ad.GetProperty("video").GetString());
        Assert.Equal($"{root}/v6/ads/link/{ad.GetProperty("game_id").GetInt32()}", ad.GetProperty("link").GetString());
    }

    /// <summary>
    /// The three values lack a scheme, use a scheme other than HTTP, and carry a query. ThrowsAsync
    /// accepts ArgumentException itself and not a derived type, so the start must fail with exactly
    /// that.
    /// </summary>
    [StoreTheory]
    [InlineData("promo.example.test")]
    [InlineData("ftp://promo.example.test")]
    [InlineData("https://promo.example.test/?to=elsewhere")]
    public async Task A_public_address_that_is_not_an_http_root_stops_the_start(string publicUrl)
    {
        await Assert.ThrowsAsync<ArgumentException>(() => TestBackend.StartAsync(store, "--public-url", publicUrl));
    }

    [StoreFact]
    public async Task The_video_can_be_fetched_by_range_as_video_players_do()
    {
        await using var backend = await TestBackend.StartAsync(store);
        using var request = new HttpRequestMessage(HttpMethod.Get, "v6/ads/video/1.mp4");
        // Both ends of an HTTP byte range are inclusive, so 0 to 7 asks for 8 bytes.
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(0, 7);

        var response = await backend.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(8, (await response.Content.ReadAsByteArrayAsync()).Length);
    }

    [StoreFact]
    public async Task Requests_carrying_the_current_ad_go_round_the_other_games_in_turn()
    {
        await using var backend = await TestBackend.StartAsync(store);

        var seen = new List<int>();
        JsonElement? current = null;
        for (var i = 0; i < 4; i++)
        {
            // The first round sends no current ad; each later one sends the ad just received,
            // which moves the choice on to the next game: 2, then 3, then back to 2.
            var ad = await RequestAdAsync(backend, current: current);
            seen.Add(ad.GetProperty("game_id").GetInt32());
            current = ad;
        }

        Assert.Equal(new[] { 2, 3, 2, 3 }, seen);
        // Game 1 never appears in the rounds asked for by keykeepers, but another asking game does
        // receive it.
        var asked = await RequestAdAsync(backend, gameKey: "lantern-drift");
        Assert.Equal(1, asked.GetProperty("game_id").GetInt32());
    }

    [StoreFact]
    public async Task Each_device_keeps_its_own_device_id()
    {
        await using var backend = await TestBackend.StartAsync(store);

        var first = (await RequestAdAsync(backend, deviceKey: "device-one-0123456789")).GetProperty("device_id").GetInt32();
        var other = (await RequestAdAsync(backend, deviceKey: "device-two-0123456789")).GetProperty("device_id").GetInt32();
        // The first key is asked again after another device has been added, so a backend that
        // handed out a new id per request, or remembered only the latest device, would fail.
        var again = (await RequestAdAsync(backend, deviceKey: "device-one-0123456789")).GetProperty("device_id").GetInt32();

        Assert.NotEqual(first, other);
        Assert.Equal(first, again);
    }

    [StoreTheory]
    [InlineData("display")]
    [InlineData("click")]
    public async Task Displays_and_clicks_of_the_current_ad_are_recorded(string action)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var ad = await RequestAdAsync(backend);

        var response = await backend.Http.GetAsync(SdkQuery.Ads(action, current: Current(ad)));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The expected text joins the columns in SELECT order, such as click:2:… for a click on
        // game 2. The ad request writes a row to ad_events as well, so the filter on action is
        // needed to pick out the right one.
        Assert.Equal(
            $"{action}:{ad.GetProperty("game_id").GetInt32()}:{ad.GetProperty("video_id").GetInt32()}:{ad.GetProperty("device_id").GetInt32()}:keykeepers:1.0.3",
            backend.Scalar<string>(
                "SELECT action || ':' || ads_game_id || ':' || ads_video_id || ':' || device_id || ':' || game_key || ':' || game_version FROM ad_events WHERE action = @a",
                ("@a", action)));
    }

    // "{long}" stands for 7,000 characters: a key that long was once stored.
    [StoreTheory]
    [InlineData("v6/ads/request?&game_version=1.0.3&device_platform=2&device_key=d-0123456789")]
    [InlineData("v6/ads/request?&game_key=&device_key=d-0123456789")]
    [InlineData("v6/ads/request?&game_key=keykeepers&game_key=other&device_key=d-0123456789")]
    [InlineData("v6/ads/request?&game_key=keykeepers&device_key=d-0123456789&device_key=d-9876543210")]
    [InlineData("v6/ads/request?&game_key=keykeepers&device_key=d-0123456789&ads_game_id=two")]
    [InlineData("v6/ads/request?&game_key=keykeepers&device_key={long}")]
    [InlineData("v6/ads/request?&game_key={long}&device_key=d-0123456789")]
    [InlineData("v6/ads/request?&game_key=keykeepers&game_version={long}&device_key=d-0123456789")]
    [InlineData("v6/ads/request?&game_key=keykeepers&game_ab_testing={long}&device_key=d-0123456789")]
    [InlineData("v6/ads/request?&game_key=keykeepers&game_version=1.0%0A3&device_key=d-0123456789")]
    [InlineData("v6/ads/request?&game_key=keykeepers&device_key=d-01%1B[2J")]
    [InlineData("v6/ads/display?&game_key=keykeepers&device_key=d-0123456789&ads_video_id=2")]
    [InlineData("v6/ads/display?&game_key=keykeepers&device_key=d-0123456789&ads_game_id=2")]
    [InlineData("v6/ads/display?&game_key=keykeepers&device_key=d-0123456789&ads_game_id=-2&ads_video_id=2")]
    [InlineData("v6/ads/display?&game_key=keykeepers&device_key={long}&ads_game_id=2&ads_video_id=2")]
    [InlineData("v6/ads/click?&game_key=keykeepers&device_key=d-0123456789&ads_game_id=99&ads_video_id=2")]
    [InlineData("v6/ads/click?&game_key=keykeepers&device_key=d-0123456789&ads_game_id=2&ads_video_id=2.5")]
    public async Task Bad_ad_queries_are_refused_and_record_nothing(string url)
    {
        await using var backend = await TestBackend.StartAsync(store);

        var response = await backend.Http.GetAsync(url.Replace("{long}", new string('d', 7000)));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        Assert.Contains("\"error\"", body);
        // Nine d's in a row occur only in the long value, since the ordinary keys have a single d.
        // Neither the error answer nor the log may repeat the refused text.
        Assert.DoesNotContain("ddddddddd", body);
        Assert.DoesNotContain("ddddddddd", string.Join("\n", backend.Logs.Messages));
        // No device may be registered either, so a query has to be checked in full before its
        // device key is written.
        Assert.Equal(0, backend.Count("ad_events"));
        Assert.Equal(0, backend.Count("devices"));
    }

    [StoreFact]
    public async Task Query_texts_as_long_as_a_session_document_allows_are_kept()
    {
        await using var backend = await TestBackend.StartAsync(store);
        // A key of 256 characters must be stored whole; a truncated one would fail the comparison
        // below.
        var longest = new string('d', 256);

        var ad = await RequestAdAsync(backend, deviceKey: longest);

        Assert.True(ad.GetProperty("device_id").GetInt32() > 0);
        Assert.Equal(longest, backend.Scalar<string>("SELECT device_key FROM devices"));
    }

    // A player who refused consent: the SDK sends the device key empty, or leaves it out.
    [StoreTheory]
    [InlineData("&device_key=")]
    [InlineData("")]
    public async Task A_player_without_a_device_key_gets_ads_and_is_only_counted(string deviceKeyPair)
    {
        await using var backend = await TestBackend.StartAsync(store);
        // The query is written out by hand because the device key pair must be either empty or
        // missing altogether. The current ad's pairs start with an ampersand, so
        // device_advertising_id stays empty in front of them.
        string Url(string action, string current = "") =>
            $"v6/ads/{action}?&game_key=keykeepers&game_version=1.0.3&game_ab_testing=&device_platform=2{deviceKeyPair}&device_advertising_id={current}";

        using var answer = JsonDocument.Parse(await backend.Http.GetStringAsync(Url("request")));
        var ad = answer.RootElement.GetProperty("data");
        var current = $"&ads_game_key={ad.GetProperty("game_key").GetString()}&ads_game_id={ad.GetProperty("game_id").GetInt32()}"
            + $"&ads_device_id={ad.GetProperty("device_id").GetInt32()}&ads_video_id={ad.GetProperty("video_id").GetInt32()}";
        var display = await backend.Http.GetAsync(Url("display", current));
        var click = await backend.Http.GetAsync(Url("click", current));

        // The answer gives device id 0, which the display and click queries send back. In
        // ad_events it has to become NULL, as checked below, so 0 never passes for a real device.
        Assert.Equal(0, ad.GetProperty("device_id").GetInt32());
        Assert.Equal(HttpStatusCode.OK, display.StatusCode);
        Assert.Equal(HttpStatusCode.OK, click.StatusCode);
        Assert.Equal(0, backend.Count("devices"));
        // One row each for the request, the display and the click.
        Assert.Equal(3, backend.Count("ad_events"));
        Assert.Equal(0, backend.Scalar<long>("SELECT COUNT(*) FROM ad_events WHERE device_id IS NOT NULL"));
        using var dashboard = JsonDocument.Parse(await backend.Http.GetStringAsync("api/sessions"));
        var promoted = dashboard.RootElement.GetProperty("cross_promotion").EnumerateArray()
            .Single(g => g.GetProperty("game_id").GetInt32() == ad.GetProperty("game_id").GetInt32());
        Assert.Equal(new long[] { 1, 1, 1 }, new[] { "requests", "displays", "clicks" }.Select(p => promoted.GetProperty(p).GetInt64()));
    }

    [StoreFact]
    public async Task With_no_other_game_to_promote_a_request_fails_so_the_box_retries_later()
    {
        await using var backend = await TestBackend.StartAsync(store);
        // Taking the video from every other game leaves only the asking game with one, and a game
        // is not offered its own ad. The change is made while the backend runs and must count for
        // the next request.
        backend.Execute("UPDATE games SET video_id = NULL WHERE game_key <> 'keykeepers'");

        var response = await backend.Http.GetAsync(SdkQuery.Ads("request"));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal(0, backend.Count("ad_events"));
    }

    /// <summary>
    /// GetStringAsync throws on an unsuccessful status, so tests that expect a refusal call the
    /// HTTP client directly.
    /// </summary>
    static async Task<JsonElement> RequestAdAsync(TestBackend backend, string gameKey = "keykeepers",
        string deviceKey = SessionDocuments.DeviceKey, JsonElement? current = null)
    {
        var url = SdkQuery.Ads("request", gameKey, deviceKey, current is { } ad ? Current(ad) : null);
        using var answer = JsonDocument.Parse(await backend.Http.GetStringAsync(url));
        // The parsed document is disposed on return, and elements taken from it become unusable;
        // the clone outlives it.
        return answer.RootElement.GetProperty("data").Clone();
    }

    /// <summary>
    /// The order is game key, game id, device id, video id. The last three are all ints, so the
    /// compiler would not notice two of them being swapped.
    /// </summary>
    static (string, int, int, int) Current(JsonElement ad) =>
        (ad.GetProperty("game_key").GetString()!, ad.GetProperty("game_id").GetInt32(),
         ad.GetProperty("device_id").GetInt32(), ad.GetProperty("video_id").GetInt32());
}
