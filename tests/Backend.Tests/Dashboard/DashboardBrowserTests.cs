using Keykeepers.Backend.Tests.Support;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Keykeepers.Backend.Tests;

public sealed class DashboardBrowserTests(ITestOutputHelper output)
{
    [ChromiumFact]
    public async Task The_dashboard_renders_the_stored_figures_in_a_real_browser()
    {
        await using var backend = await TestBackend.StartAsync();
        await DashboardFixture.FillAsync(backend);
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium.Find(),
            Headless = true,
            Args = Chromium.Flags,
        });
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 1400 } });
        var problems = new List<string>();
        page.PageError += (_, error) => problems.Add(error);
        page.Console += (_, message) => { if (message.Type == "error") problems.Add(message.Text); };

        await page.GotoAsync(backend.Host.BaseAddress.AbsoluteUri);
        await page.WaitForSelectorAsync("body[data-state=ready]");

        Assert.Equal("3", await page.TextContentAsync("#kpi-sessions"));
        Assert.Equal("2 / 1", await page.TextContentAsync("#kpi-outcome"));
        Assert.Equal(3, await page.Locator("#levels tbody tr").CountAsync());
        Assert.Equal(2, await page.Locator("#samples tbody tr").CountAsync());
        Assert.Equal(3, await page.Locator("#recent tbody tr").CountAsync());
        Assert.Equal(5, await page.Locator("#fps svg rect").CountAsync());
        Assert.True(await page.Locator("#over-time svg rect").CountAsync() >= 1);
        Assert.Equal(backend.Host.SdkBaseUrl, await page.TextContentAsync("#sdk-base"));
        var screenshot = Path.Combine(AppContext.BaseDirectory, "dashboard.png");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = screenshot, FullPage = true });
        output.WriteLine("Screenshot: " + screenshot);
        Assert.Empty(problems);
    }
}
