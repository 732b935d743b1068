using System.Net.Http.Json;
using System.Text.Json;
using Keykeepers.Backend;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>
/// The cross-promotion box over real HTTP: the bot wins two levels headless against the real
/// backend on a free port, taps the box once on a win menu, and the backend's dashboard counts the
/// box's requests, displays and the click. No browser starts: the address is logged and counted.
/// </summary>
public sealed class CrossPromoEndToEndTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kk-promo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    static long Displays(JsonElement dashboard) =>
        dashboard.GetProperty("cross_promotion").EnumerateArray().Sum(p => p.GetProperty("displays").GetInt64());

    /// <summary>
    /// The dashboard once it counts <paramref name="displays"/> displays, or after a minute: the game
    /// sends its last display report as it quits, and the backend may still be storing it.
    /// </summary>
    static async Task<JsonElement> DashboardOnceCountedAsync(HttpClient http, int displays)
    {
        var until = DateTime.UtcNow.AddMinutes(1);
        while (true)
        {
            var dashboard = await http.GetFromJsonAsync<JsonElement>("api/sessions");
            if (Displays(dashboard) >= displays || DateTime.UtcNow > until) return dashboard;
            await Task.Delay(50);
        }
    }

    [Fact]
    public async Task The_boxs_request_display_and_click_reach_the_backend_and_its_dashboard_counts_them()
    {
        await using var backend = await BackendHost.StartAsync(Path.Combine(_dir, "backend"));
        var gameDir = Path.Combine(_dir, "game");
        var report = HeadlessGame.Run(output, backend.SdkBaseUrl, gameDir, "--autoplay", "--levels", "2");
        Assert.Equal(2, report.GetProperty("levels_won").GetInt32());
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        Assert.Equal(1, report.GetProperty("urls_opened").GetInt32());
        Assert.Equal((2, 1), (report.GetProperty("promo_displays").GetInt32(), report.GetProperty("promo_taps").GetInt32()));

        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        var dashboard = await DashboardOnceCountedAsync(http, displays: 2);
        var promo = dashboard.GetProperty("cross_promotion").EnumerateArray().ToList();
        long Sum(string name) => promo.Sum(p => p.GetProperty(name).GetInt64());
        // A request at start, and one after each shown box is hidden; a display per win; one tap.
        Assert.True(Sum("requests") >= 2, dashboard.ToString());
        Assert.Equal(2, Sum("displays"));
        Assert.Equal(1, Sum("clicks"));
        var log = File.ReadAllText(Path.Combine(gameDir, "logs", "keykeepers.log"));
        Assert.Contains("[Desktop] URL to open: " + backend.BaseAddress.AbsoluteUri + "v6/ads/link/", log);
        Assert.Contains("(no browser in this run)", log);
        Assert.DoesNotContain("[Video]", log);
    }

    [Fact]
    public async Task A_player_who_refused_consent_is_counted_but_their_device_key_never_reaches_the_backend()
    {
        await using var backend = await BackendHost.StartAsync(Path.Combine(_dir, "backend"));
        var gameDir = Path.Combine(_dir, "game");
        Directory.CreateDirectory(gameDir);
        // A device key easy to look for, and both consents refused as the consent screens store them.
        const string deviceKey = "refusedc0nsent0device0key0000042";
        File.WriteAllText(Path.Combine(gameDir, "device.id"), deviceKey);
        File.WriteAllText(Path.Combine(gameDir, "prefs.json"), """{"format":1,"entries":{"GDPR_ANALYTICS1":{"i":0},"GDPR_ADS1":{"i":0}}}""");

        var report = HeadlessGame.Run(output, backend.SdkBaseUrl, gameDir, "--autoplay", "--levels", "2");

        Assert.Equal(2, report.GetProperty("levels_won").GetInt32());
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        Assert.Equal(2, report.GetProperty("promo_displays").GetInt32());
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        var dashboard = await DashboardOnceCountedAsync(http, displays: 2);
        Assert.Equal(2, Displays(dashboard));
        // Whatever the backend keeps, in whichever table and journal, holds no trace of the key.
        var key = System.Text.Encoding.ASCII.GetBytes(deviceKey[..16]);
        foreach (var file in Directory.GetFiles(Path.Combine(_dir, "backend")))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            Assert.True(bytes.AsSpan().IndexOf(key) < 0, Path.GetFileName(file) + " holds the device key");
        }
    }
}
