/*
 * Pins how ReportedPath.Of masks a JSON path: known member names and indices stay and unknown
 * names become stars, so an unquoted dev-ice gives two, while a null, empty or rootless path gives
 * just the root.
 */
using Keykeepers.Backend.Analytics;

namespace Keykeepers.Backend.Tests;

public sealed class ReportedPathTests
{
    [Theory]
    [InlineData("$.session.games[3].level", "$.session.games[3].level")]
    [InlineData("$.session.events.secret_event", "$.session.events.*")]
    [InlineData("$.session.events['we.ird key']", "$.session.events.*")]
    [InlineData("$.unknown_member.inner", "$.*.*")]
    [InlineData("$.session.events.dev-ice", "$.session.events.*.*")]
    [InlineData(null, "$")]
    [InlineData("", "$")]
    [InlineData("session", "$")]
    public void Only_known_member_names_and_indices_are_reported(string? path, string reported)
    {
        Assert.Equal(reported, ReportedPath.Of(path));
    }
}
