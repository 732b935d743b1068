using System.Net;
using Keykeepers.Backend.Privacy;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

public sealed class PrivacyPageTests
{
    [Fact]
    public async Task The_privacy_page_has_a_section_for_every_partner_the_consent_screens_link_to()
    {
        await using var backend = await TestBackend.StartAsync();

        var answer = await backend.Http.GetAsync("/v6/privacy");
        var page = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
        foreach (var partner in PrivacyEndpoints.Partners)
            Assert.Contains($"id=\"partner-{partner.ToLowerInvariant()}\"", page);
        Assert.DoesNotContain("<!-- PARTNERS -->", page);
    }
}
