/*
 * Posts thousands of damaged session documents to a test backend and then checks what it stored.
 * Each case builds a valid document, damages it through ChangeBytes or ChangeJson, posts it and
 * counts the answer by status. When all cases are sent, AssertEveryStoredRowIsItsValidDocument
 * reads the table back and compares each row with its own document. One seeded Random feeds every
 * choice in turn, so adding, removing or reordering a draw changes all later cases.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Keykeepers.Backend.Analytics;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

/// <summary>
/// Seeded random changes of a real session document, bytes and JSON values alike, posted over HTTP:
/// no answer is a server error, and every stored row is a valid session whose columns are its document's.
/// </summary>
public abstract class SessionFuzzTests(TestStore store)
{
    const int Cases = 3000;

    /// <summary>
    /// Wrong types, extremes and awkward texts for any member. The nodes are shared by all cases,
    /// so ChangeJson puts in a clone, never the node itself.
    /// </summary>
    static readonly JsonNode?[] OddValues =
    [
        null, -1, 0, int.MaxValue, int.MinValue, long.MaxValue, 1e300, -0.5, "", "x", "\u0000", "\ud800", "\u0007",
        new string('k', 300), "WIN", true, false, new JsonArray(), new JsonObject(), new JsonArray(new JsonObject()),
    ];

    /// <summary>
    /// Kept as text because most break JSON's number grammar. 1E400, 1e-400 and -0 are well formed,
    /// but the first is too large for a double and the second rounds to zero.
    /// </summary>
    static readonly string[] OddNumbers = ["1E400", "-1E400", "1e-400", "00", "-", "1.", ".5", "0x10", "NaN", "Infinity", "-0"];

    [StoreFact]
    public async Task Randomly_changed_documents_never_get_a_server_error_nor_store_an_invalid_session()
    {
        await using var backend = await TestBackend.StartAsync(store);
        // The fixed seed gives the same cases on each run, so the case number in a failure message
        // can be reproduced.
        var random = new Random(8_2_1224);
        var answers = new Dictionary<int, int>();

        for (var i = 0; i < Cases; i++)
        {
            // Only 50 device keys are drawn for 3000 cases, about 60 each, so devices come back
            // with further sessions.
            var document = SessionDocuments.Create(deviceKey: $"device-{random.Next(50):D3}-fuzz-0123456789",
                games: [(1 + random.Next(5), "WIN"), (1 + random.Next(5), "LOSE")]);
            // Even cases damage the bytes, odd ones the JSON tree, so each kind gets 1500 cases.
            var body = i % 2 == 0 ? ChangeBytes(random, document) : ChangeJson(random, document);
            using var response = await backend.PostAsync(body, "application/json");
            var status = (int)response.StatusCode;
            answers[status] = answers.GetValueOrDefault(status) + 1;
            Assert.True(status < 500, $"case {i} answered {status}: {await response.Content.ReadAsStringAsync()}");
        }

        // Both outcomes must exceed 300 of the 3000 cases; otherwise the run could pass while
        // hardly testing storage or refusal.
        Assert.True(answers.GetValueOrDefault(200) > Cases / 10, "too few changed documents were still valid to test storing");
        Assert.True(answers.GetValueOrDefault(400) > Cases / 10, "too few changed documents were refused to test refusing");
        AssertEveryStoredRowIsItsValidDocument(backend);
    }

    static void AssertEveryStoredRowIsItsValidDocument(TestBackend backend)
    {
        using var connection = backend.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT session_key, device_key, games_played, nb_win, nb_lose, playtime, fps, document FROM sessions";
        using var row = command.ExecuteReader();
        long games = 0;
        while (row.Read())
        {
            // The stored text must pass the same reader again; its result is then the reference
            // for the row's columns.
            Assert.True(SessionDocumentReader.TryRead(Encoding.UTF8.GetBytes(row.GetString(7)), out var document, out var error), error);
            Assert.Equal(document.Key, row.GetString(0));
            Assert.Equal(document.DeviceKey, row.GetString(1));
            var session = document.Session;
            // Columns 2 to 6 follow the SELECT's order, which must match the list on the left.
            // Convert evens out the integer types a store may return.
            Assert.Equal([session.games?.Count ?? 0, session.nb_win, session.nb_lose, session.playtime, session.fps],
                Enumerable.Range(2, 5).Select(i => Convert.ToInt32(row.GetValue(i), CultureInfo.InvariantCulture)));
            games += session.games?.Count ?? 0;
        }
        // The games of all stored documents together must equal the backend's own count, so a
        // refused document may not leave games behind.
        Assert.Equal(games, backend.GamesCounted());
    }

    /// <summary>
    /// Makes one to three edits, each on the result of the one before. The output may be broken
    /// JSON or invalid UTF-8.
    /// </summary>
    static byte[] ChangeBytes(Random random, JsonObject document)
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(document.ToJsonString()));
        for (var changes = 1 + random.Next(3); changes > 0 && bytes.Count > 0; changes--)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes.Insert(at, (byte)random.Next(256)); break;
                // Min keeps the range inside the list: at the last byte, only one byte is removed,
                // or copied in the next case.
                case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(8))); break;
                case 3: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)))); break;
                // The text holds 22 characters, the bound given to Next; change both together.
                // Digits and JSON punctuation hit the parser's structure more often than random
                // bytes do.
                default: bytes[at] = (byte)"0123456789-.eE\"{}[],:\\"[random.Next(22)]; break;
            }
        }
        return [.. bytes];
    }

    static byte[] ChangeJson(Random random, JsonObject document)
    {
        var containers = new List<JsonNode> { document };
        Collect(document, containers);
        var target = containers[random.Next(containers.Count)];
        // A JsonNode can have only one parent, so the shared value must be cloned before it enters
        // a document.
        var odd = OddValues[random.Next(OddValues.Length)]?.DeepClone();
        if (target is JsonObject obj && obj.Count > 0)
        {
            var name = obj.ElementAt(random.Next(obj.Count)).Key;
            // One time in six the member goes missing; otherwise it gets the odd value. An empty
            // object matches neither branch and stays unchanged.
            if (random.Next(6) == 0) obj.Remove(name);
            else obj[name] = odd;
        }
        else if (target is JsonArray array)
        {
            if (array.Count > 0 && random.Next(2) == 0) array[random.Next(array.Count)] = odd;
            else array.Add(odd);
        }
        var json = document.ToJsonString();
        if (random.Next(4) == 0)
        {
            // Numbers a JSON writer never produces, put in place of one that is there.
            var digit = json.IndexOfAny("0123456789".ToCharArray(), random.Next(json.Length));
            // Only one digit is replaced and its neighbours stay: with 1E400, 58 becomes 1E4008 or
            // 51E400. The digit may also lie inside a text or a name. With none after the random
            // start, the text is left alone.
            if (digit >= 0) json = json[..digit] + OddNumbers[random.Next(OddNumbers.Length)] + json[(digit + 1)..];
        }
        return Encoding.UTF8.GetBytes(json);
    }

    /// <summary>
    /// Adds every object and array below the node, parents before their children. The caller adds
    /// the root itself; null children fail the type test and are skipped.
    /// </summary>
    static void Collect(JsonNode node, List<JsonNode> containers)
    {
        var children = node switch
        {
            JsonObject obj => obj.Select(pair => pair.Value),
            JsonArray array => array.AsEnumerable(),
            _ => [],
        };
        foreach (var child in children)
        {
            if (child is JsonObject or JsonArray)
            {
                containers.Add(child);
                Collect(child, containers);
            }
        }
    }
}
