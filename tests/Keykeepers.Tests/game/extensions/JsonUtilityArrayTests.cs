/*
 * Checks that arrays are written as bare JSON arrays, with no wrapper object around them, and read
 * back with the same contents. Null, blank, truncated or wrongly shaped text must give an empty
 * array instead of an exception.
 */
using Keykeepers.Game.Extensions;
using Keykeepers.Game.Presentation;

namespace Keykeepers.Keykeepers.Tests.Game.Extensions;

public class JsonUtilityArrayTests
{
    public sealed class Entry
    {
        public string name = "";
        public int count;
    }

    [Theory]
    [InlineData(new int[0], "[]")]
    [InlineData(new[] { 1, 2, 3 }, "[1,2,3]")]
    public void Int_arrays_are_written_bare_and_read_back(int[] data, string json)
    {
        Assert.Equal(json, JsonUtilityArray.ToJson(data));
        Assert.Equal(data, JsonUtilityArray.FromJson<int>(json));
    }

    [Fact]
    public void Records_round_trip()
    {
        var json = JsonUtilityArray.ToJson(new[] { new Entry { name = "a\"b", count = 2 }, new Entry { name = "é", count = -1 } });

        Assert.StartsWith("[{", json);
        var back = JsonUtilityArray.FromJson<Entry>(json);
        // Entry has no value equality, so the records are compared as tuples of name and count.
        // The quote needs escaping in JSON, and the accented letter checks text outside ASCII.
        Assert.Equal(new[] { ("a\"b", 2), ("é", -1) }, back.Select(e => (e.name, e.count)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("null")]
    [InlineData("[1,")]
    [InlineData("{\"x\":1}")]
    public void Missing_or_malformed_text_reads_as_an_empty_array(string? text) =>
        Assert.Empty(JsonUtilityArray.FromJson<int>(text));

    [Fact]
    public void A_missing_array_is_written_as_an_empty_one() =>
        Assert.Equal("[]", JsonUtilityArray.ToJson<int>(null));
}
