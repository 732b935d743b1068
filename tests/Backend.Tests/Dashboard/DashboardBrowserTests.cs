/*
 * Opens the dashboard in headless Chromium and compares what it shows with the JSON from
 * api/sessions for the same date range. The data is seeded first, then the JSON is read once and
 * serves as the expected result for a desktop and a phone width. N and Percent repeat the page's
 * number formats, so a change of format there has to be made here too.
 */
using System.Globalization;
using System.Text.Json;
using Keykeepers.Backend.Tests.Support;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Keykeepers.Backend.Tests;

public sealed class DashboardBrowserTests(ITestOutputHelper output)
{
    [ChromiumFact]
    public async Task The_page_shows_the_jsons_figures_with_charts_at_desktop_and_phone_widths()
    {
        await using var backend = await TestBackend.StartAsync();
        var seeded = await backend.SeedAsync(players: 1200, days: 40, d1: 0.4, d7: 0.2, d30: 0.1, games: 2);
        // All data must be in place before the JSON is read, since the page loads its own figures
        // later and the two are compared text for text.
        await DashboardFixture.FillAsync(backend);
        var range = $"from={seeded.From}&to={seeded.To}";
        using var json = JsonDocument.Parse(await backend.Http.GetStringAsync("api/sessions?" + range));
        var root = json.RootElement;
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium.Find(),
            Headless = true,
            Args = Chromium.Flags,
        });

        foreach (var width in new[] { 1280, 390 })
        {
            var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = width, Height = 900 } });
            var elsewhere = new List<string>();
            // The handlers are attached before navigation so that the page's first requests and
            // script errors are caught. A request to any address outside the backend's own is
            // noted, which keeps the page free of external resources.
            page.Request += (_, request) => { if (!request.Url.StartsWith(backend.Host.BaseAddress.AbsoluteUri, StringComparison.Ordinal)) elsewhere.Add(request.Url); };
            var problems = new List<string>();
            page.PageError += (_, error) => problems.Add(error);

            await page.GotoAsync(backend.Host.BaseAddress.AbsoluteUri + "?" + range);

            var totals = root.GetProperty("totals");
            Assert.Equal(N(totals.GetProperty("sessions")), await page.TextContentAsync("#kpi-sessions"));
            Assert.Equal(N(totals.GetProperty("devices")), await page.TextContentAsync("#kpi-devices"));
            Assert.Equal($"{N(totals.GetProperty("won"))} / {N(totals.GetProperty("lost"))}", await page.TextContentAsync("#kpi-outcome"));
            var overall = root.GetProperty("retention").GetProperty("overall");
            Assert.Equal(Percent(overall.GetProperty("d1")), await page.TextContentAsync("#kpi-d1"));
            Assert.Contains("day 30 " + Percent(overall.GetProperty("d30")), await page.TextContentAsync("#retention-overall"));
            var funnel = root.GetProperty("funnel").EnumerateArray().ToList();
            var funnelRows = await page.Locator("#funnel tbody tr").AllAsync();
            Assert.Equal(funnel.Count, funnelRows.Count);
            for (var i = 0; i < funnel.Count; i++)
            {
                var cells = await funnelRows[i].Locator("td").AllTextContentsAsync();
                // Only the first four cells are compared, so the funnel table may carry further
                // columns.
                Assert.Equal([funnel[i].GetProperty("level").ToString(), N(funnel[i].GetProperty("players")), N(funnel[i].GetProperty("won")),
                    N(funnel[i].GetProperty("abandoned"))], cells.Take(4));
            }
            var ab = root.GetProperty("ab").EnumerateArray().ToList();
            // The child selector takes only a table directly under #ab, leaving out tables nested
            // deeper.
            var abRows = await page.Locator("#ab > table tbody tr").AllAsync();
            Assert.Equal(ab.Count, abRows.Count);
            for (var i = 0; i < ab.Count; i++)
            {
                var cells = await abRows[i].Locator("td").AllTextContentsAsync();
                Assert.Equal([ab[i].GetProperty("sample").GetString()!, N(ab[i].GetProperty("players")), Percent(ab[i].GetProperty("win_rate")),
                    Percent(ab[i].GetProperty("d1")), $"{Percent(ab[i].GetProperty("d1_low"))} – {Percent(ab[i].GetProperty("d1_high"))}"], cells);
            }
            var promo = root.GetProperty("ads").GetProperty("cross_promotion");
            Assert.Contains($"clicks {N(promo.GetProperty("clicks"))}", await page.TextContentAsync("#promo-totals"));
            foreach (var chart in new[] { "#daily", "#retention", "#funnel", "#ab", "#ads", "#over-time", "#fps" })
                Assert.True(await page.Locator(chart + " svg.chart").CountAsync() >= 1, chart + " has no chart");
            Assert.Equal(backend.Host.SdkBaseUrl, await page.TextContentAsync("#sdk-base"));
            Assert.EndsWith(" UTC", await page.TextContentAsync("#updated"));
            // Content wider than the window makes the document's scroll width exceed it, which is
            // how a layout too wide for 390 px is found.
            Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"),
                $"the page scrolls sideways at {width} px");

            // The width is part of the name, so the second round does not overwrite the first
            // picture.
            var screenshot = Path.Combine(AppContext.BaseDirectory, $"dashboard-{width}.png");
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = screenshot, FullPage = true });
            output.WriteLine("Screenshot: " + screenshot);
            // Checked at the end of the round, so errors and requests that come after loading
            // count too.
            Assert.Empty(problems);
            Assert.Empty(elsewhere);
            await page.CloseAsync();
        }
    }

    /// <summary>
    /// Groups thousands with commas whatever the machine's culture: 1234567 becomes 1,234,567. A
    /// null or fractional value throws.
    /// </summary>
    static string N(JsonElement number) => number.GetInt64().ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>
    /// A null fraction, meaning no figure, becomes a dash and not 0 %. Otherwise at most one
    /// decimal is kept: 0.4 gives 40 % and 0.1234 gives 12.3 %.
    /// </summary>
    static string Percent(JsonElement fraction) => fraction.ValueKind == JsonValueKind.Null ? "–"
        : (100 * fraction.GetDouble()).ToString("0.#", CultureInfo.InvariantCulture) + " %";
}
