/*
 * Launches the SDK with no outside SDKs registered but with features configured that would use
 * them, then calls the managers that depend on them. Each absent SDK must be logged exactly once,
 * with no error.
 */
using Keykeepers.Platform.Logging;
using Plexa.Core;
using Plexa.Outside;

namespace Plexa.Tests.Outside;

/// <summary>A game whose host registers none of the outside SDKs: the SDK says so once for each it reaches, and goes on.</summary>
public sealed class MissingOutsideSdksTests : IDisposable
{
    /// <summary>
    /// The settings switch on ads, social, rating, vibration and attribution so that the managers
    /// really reach for the missing SDKs; a disabled feature would have nothing to report.
    /// </summary>
    readonly SdkScene _scene = new(persist: false)
    {
        WithOutsideSdks = false,
        WithCrossPromo = true,
        NewConfig = () => new VelConfig
        {
            gameVelId = "keykeepers", AndroidInterstitial = "demo-interstitial", AndroidRewarded = "demo-rewarded",
            AndroidBanner = "demo-banner", FbAppId = "1234567890", RateBoxShow = true, Vibration = true, MmpTenjin = true,
        },
    };

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Each_missing_sdk_is_said_once_and_the_sdk_goes_on_without_it()
    {
        _scene.Launch();
        _scene.Tick(30);
        var root = _scene.Root;
        root.rateManager!.Show(true);
        root.vibrationManager!.Success();
        // The different key keeps the repeat limiter from swallowing this call, so the single
        // haptics message proves that the notice itself is given once.
        root.vibrationManager.Success(key: "again");
        root.settingManager!.OpenMediationDebugger();
        _scene.Tick(30);

        Assert.False(root.adsManager!.IsRewardBasedVideo());
        Assert.False(root.rateManager.IsShow());
        Assert.DoesNotContain(_scene.Logs, l => l.Level == LogLevel.Error);
        foreach (var name in new[] { "ad mediation", "attribution", "social", "rating prompt", "video", "haptics" })
            Assert.Single(_scene.Logs, l => l.Text.StartsWith($"[Plexa] no {name} SDK", StringComparison.Ordinal));
    }
}
