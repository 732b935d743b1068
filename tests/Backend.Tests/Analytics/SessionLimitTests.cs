/*
 * Checks that the backend refuses oversized, out-of-range or malformed session documents with
 * status 400 and stores nothing of them. Each test starts its own backend on the given store, so
 * the row counts belong to that test's single post. Sizes are varied by building the JSON tree,
 * while bad values are put into the serialized text with ReplaceFirst. The last two tests also
 * check the wording of the error, and the final one that neither answer nor log repeats the device
 * key.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Keykeepers.Backend.Analytics;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

/// <summary>Documents that parse but would store figures no session can have, or more rows than a session makes.</summary>
public abstract class SessionLimitTests(TestStore store)
{
    /// <summary>
    /// List name, entry count and expected status. Games and events are tried exactly at their
    /// limit and one above it; ads_banner only at one above the games limit.
    /// </summary>
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "games", SessionDocumentReader.MaxGames, 200 },
        { "games", SessionDocumentReader.MaxGames + 1, 400 },
        { "events", SessionDocumentReader.MaxEvents, 200 },
        { "events", SessionDocumentReader.MaxEvents + 1, 400 },
        { "ads_banner", SessionDocumentReader.MaxGames + 1, 400 },
    };

    [StoreTheory]
    [MemberData(nameof(Sizes))]
    public async Task A_document_holds_at_most_a_few_hundred_games_and_a_few_thousand_events(string list, int count, int status)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var document = SessionDocuments.Create();
        var session = document["session"]!.AsObject();
        if (list == "events")
        {
            var events = new JsonObject();
            // Every name is different and each value is its index, so the expected total can be
            // calculated from the count alone.
            for (var i = 0; i < count; i++) events["event_" + i] = i;
            session["events"] = events;
        }
        else
        {
            var entries = new JsonArray();
            // Empty objects are enough, since only the number of entries is under test; an
            // accepted list of games counts each of them.
            for (var i = 0; i < count; i++) entries.Add(new JsonObject());
            session[list] = entries;
        }

        var response = await backend.PostSessionAsync(document);

        Assert.Equal(status, (int)response.StatusCode);
        var stored = status == 200;
        Assert.Equal(stored ? 1 : 0, backend.Count("sessions"));
        // Only the games list adds games; the document made without arguments has none, so an
        // accepted events document counts 0.
        Assert.Equal(stored && list == "games" ? count : 0, backend.GamesCounted());
        // Names of no registered event add up in one "(other)" row, however many there are.
        Assert.Equal(stored ? (list == "events" ? (long)count * (count - 1) / 2 : 3) : 0, backend.Sum("event_rollup", "total"));
        Assert.Equal(stored ? (list == "events" ? 1 : 2) : 0, backend.Count("event_rollup"));
    }

    /// <summary>A member is changed in the document's text, so values a JSON writer would not produce can be sent.</summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "negative wins", "\"nb_win\":1", "\"nb_win\":-1" },
        { "negative losses", "\"nb_lose\":0", "\"nb_lose\":-2" },
        { "negative starts", "\"nb_start\":0", "\"nb_start\":-3" },
        { "negative playtime", "\"playtime\":61250", "\"playtime\":-61250" },
        { "fps of int max", "\"fps\":58", "\"fps\":2147483647" },
        { "negative fps", "\"fps_ads\":30", "\"fps_ads\":-30" },
        { "score overflowing to infinity", "\"score\":0", "\"score\":1E400" },
        { "negative game playtime", "\"playtime\":4200", "\"playtime\":-4200" },
        { "negative level", "\"level\":1", "\"level\":-1" },
        { "negative event counter", "\"banner_show\":1", "\"banner_show\":-1" },
        { "revenue overflowing to infinity", "\"revenue\":0.012", "\"revenue\":1e999" },
        { "NUL in the game key", "\"game_key\":\"keykeepers\"", "\"game_key\":\"keykeepers\\u0000\"" },
        { "lone surrogate in the device key", "\"device_key\":\"device-", "\"device_key\":\"\\ud800device-" },
        { "control character in a status", "\"status\":\"WIN\"", "\"status\":\"W\\u0007IN\"" },
        { "overlong sample name", "\"game_ab_testing\":\"A\"", $"\"game_ab_testing\":\"{new string('A', 300)}\"" },
    };

    /// <summary>
    /// Each row changes one member of a valid document, so the refusal can only come from that
    /// value.
    /// </summary>
    [StoreTheory]
    [MemberData(nameof(OutOfRange))]
    public async Task Counters_times_and_texts_outside_their_range_are_refused(string @case, string member, string replacement)
    {
        await using var backend = await TestBackend.StartAsync(store);
        // One won game is included because some rows change members of a game entry, such as its
        // level or status.
        var json = SessionDocuments.Create(games: [(1, "WIN")]).ToJsonString();
        // Shows that the member is really there, so a changed default in SessionDocuments fails
        // here with a clear message.
        Assert.Contains(member, json);

        var response = await backend.PostSessionAsync(ReplaceFirst(json, member, replacement));

        // The case name is the failure message, telling which row was accepted.
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, @case);
        Assert.Contains("\"error\"", await response.Content.ReadAsStringAsync());
        Assert.Equal(0, backend.Count("sessions"));
    }

    /// <summary>
    /// The bad byte sits in a member that no column needs, which shows that the encoding of the
    /// whole body is checked.
    /// </summary>
    [StoreFact]
    public async Task Invalid_utf8_in_a_member_the_backend_ignores_is_refused_not_stored_as_replacement_characters()
    {
        await using var backend = await TestBackend.StartAsync(store);
        var document = SessionDocuments.Create(games: [(1, "WIN")]);
        // The question mark is a one-byte placeholder. It must be the first one in the body,
        // because IndexOf below takes the first it finds.
        document["comment"] = "caf?";
        var body = Encoding.UTF8.GetBytes(document.ToJsonString());
        // 0xC3 opens a two-byte UTF-8 sequence, but the closing quote that follows is not a
        // continuation byte, so the text is invalid.
        body[Array.IndexOf(body, (byte)'?')] = 0xC3;

        var response = await backend.PostAsync(body, "application/json");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("UTF-8", await response.Content.ReadAsStringAsync());
        Assert.Equal(0, backend.Count("sessions"));
    }

    /// <summary>
    /// The first five rows break a number in place. The next two use the device key as the name
    /// next to the broken number, and the last is valid JSON with a text where a count belongs. In
    /// all of them the error must give a byte position without showing the key.
    /// </summary>
    [StoreTheory]
    [InlineData("\"fps\":58", "\"fps\":58x")]
    [InlineData("\"fps\":58", "\"fps\":5.8.1")]
    [InlineData("\"nb_lose\":0", "\"nb_lose\":0e")]
    [InlineData("\"level\":1", "\"level\":1-")]
    [InlineData("\"score\":0", "\"score\":--0")]
    [InlineData("\"banner_show\":1", "\"" + SessionDocuments.DeviceKey + "\":1x")]
    [InlineData("\"mmp\":\"ADJUST\"", "\"" + SessionDocuments.DeviceKey + "\":{\"a\":1x}")]
    [InlineData("\"banner_show\":1", "\"" + SessionDocuments.DeviceKey + "\":\"many\"")]
    public async Task A_malformed_number_is_refused_by_its_position_without_quoting_the_body(string member, string replacement)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var json = SessionDocuments.Create(games: [(1, "WIN")]).ToJsonString();
        // The device key after the fault is what a quoting message would leak.
        json = json.Replace("\"device_key\":\"" + SessionDocuments.DeviceKey + "\",", "");
        // Cuts off the closing brace and adds the device key as the last member, so it follows
        // every fault put in below.
        json = json[..^1] + ",\"device_key\":\"" + SessionDocuments.DeviceKey + "\"}";

        var response = await backend.PostSessionAsync(ReplaceFirst(json, member, replacement));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var answer = await response.Content.ReadAsStringAsync();
        var error = JsonDocument.Parse(answer).RootElement.GetProperty("error").GetString()!;
        Assert.Contains("byte", error);
        // The log is searched as well as the answer, since an error message could repeat the body
        // in either.
        var log = string.Join("\n", backend.Logs.Messages);
        Assert.DoesNotContain(SessionDocuments.DeviceKey, answer);
        Assert.DoesNotContain(SessionDocuments.DeviceKey, log);
    }

    /// <summary>
    /// Changes the first occurrence only, so a document gets a single fault. An absent member gives
    /// -1 and the slice throws, so no test can pass on an unchanged document.
    /// </summary>
    static string ReplaceFirst(string text, string member, string replacement)
    {
        var at = text.IndexOf(member, StringComparison.Ordinal);
        // In {"fps":58} the member starts at 1 and is 8 long, so the text before 1 and from 9 on
        // is kept.
        return text[..at] + replacement + text[(at + member.Length)..];
    }
}
