/*
 * Checks which address the privacy button opens and that the page shipped with the game can serve
 * in the backend's place. The choice is tested through UrlOpener.PageFor with a fake probe, so no
 * server is needed; the shipped page is located through a real engine and read from disk.
 */
using Keykeepers.Desktop.Hosting;
using Plexa.Services;

namespace Keykeepers.Desktop.Tests;

/// <summary>The privacy button's page: the backend's while it answers, the copy shipped with the game while it does not.</summary>
public class PrivacyPageTests
{
    const string Shipped = "/opt/keykeepers/resources/Privacy/privacy.html";

    [Theory]
    [InlineData("http://127.0.0.1:3000/v6/privacy", true, "http://127.0.0.1:3000/v6/privacy")]
    [InlineData("http://127.0.0.1:3000/v6/privacy#partner-tenjin", false, "file:///opt/keykeepers/resources/Privacy/privacy.html#partner-tenjin")]
    [InlineData("http://127.0.0.1:3000/v6/privacy", false, "file:///opt/keykeepers/resources/Privacy/privacy.html")]
    [InlineData("https://example.com/puzzle-harbour", false, "https://example.com/puzzle-harbour")]
    public void The_privacy_page_falls_back_to_the_shipped_copy_only_when_its_server_does_not_answer(string url, bool answers, string expected)
    {
        // Records each address the probe is asked about, so an unexpected probe fails the test as
        // surely as a wrong page.
        var asked = new List<string>();
        var page = UrlOpener.PageFor(url, u => { asked.Add(u); return answers; }, Shipped);
        Assert.Equal(expected, page);
        // Only the privacy page is probed, without its section.
        Assert.Equal(url.Contains("/privacy") ? [url.Split('#')[0]] : Array.Empty<string>(), asked);
    }

    [Fact]
    public void The_shipped_page_is_the_backends_with_a_section_for_every_partner_the_consent_screens_link_to()
    {
        var dir = Directory.CreateTempSubdirectory("kk-privacy-").FullName;
        try
        {
            using var engine = new Platform.Loop.Engine(new Platform.Loop.EngineOptions { DataDirectory = dir, LogToConsole = false });
            var page = new UrlOpener(engine, new DesktopOptions { DataDirectory = dir }).ShippedPrivacyPage();
            var html = File.ReadAllText(page!);
            Assert.Contains("<h1>Privacy policy</h1>", html);
            // The link's leading # is trimmed to get the element id: "#partner-tenjin" needs
            // id="partner-tenjin" in the page, or the link would open it at the top.
            foreach (var partner in GdprManager.BuildPrivacies(""))
                Assert.Contains($"id=\"{partner.link.TrimStart('#')}\"", html);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
