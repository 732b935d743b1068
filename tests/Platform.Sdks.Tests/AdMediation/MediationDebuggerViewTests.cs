using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Sdks.AdMediation;
using Plexa.Outside;

namespace Keykeepers.Platform.Sdks.Tests.AdMediation;

/// <summary>The debugging screen lists what the stand-in holds now, with its secrets masked.</summary>
public sealed class MediationDebuggerViewTests : IDisposable
{
    const float Frame = 1f / 60f;
    const string Unit = "inter-unit-7";

    readonly AdMediationSettings _settings = new() { InitLatency = 0.5f, LoadLatency = 1f };
    Engine _engine = null!;

    public void Dispose() => _engine?.Dispose();

    /// <summary>
    /// Shows the screen before any tick, so it first reports initialisation as starting. Settings
    /// must be changed before this call if they are to hold from the first frame.
    /// </summary>
    MediationDebuggerView Open()
    {
        _engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        OutsideSdks.Register(_engine, _settings);
        _engine.Ads.Initialize();
        _engine.Ads.ShowMediationDebugger();
        return _engine.Ads.Driver.Debugger;
    }

    void Seconds(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++) _engine.Tick(Frame);
    }

    [Theory]
    [InlineData(1f, 0f, "    ready    last event: loaded")]
    [InlineData(0f, 0f, "    failed    last event: load failed: no fill")]
    [InlineData(1f, 1f, "    not loaded    last event: display failed: the ad could not be displayed")]
    public void An_open_screen_follows_each_units_load_state_and_last_event(float fill, float displayFailure, string stateLine)
    {
        _settings.FillRate = fill;
        _settings.DisplayFailureRate = displayFailure;
        var view = Open();
        Assert.Contains("Initialised: starting", view.Lines);
        Assert.Contains("none asked for yet", view.Lines);

        Seconds(0.6f);
        _engine.Ads.LoadInterstitial(Unit);
        // Only 0.1 s into a 1 s load, so the unit is listed as loading; the next second completes
        // it.
        Seconds(0.1f);
        Assert.Contains("Initialised: yes", view.Lines);
        Assert.Contains("    loading    last event: none", view.Lines);
        Seconds(1f);
        // The load succeeded in this case too; the failed display uses up the ad, which is why the
        // state goes back to not loaded.
        if (displayFailure > 0) _engine.Ads.ShowInterstitial(Unit);
        Seconds(0.1f);

        var at = IndexOf(view, "Interstitial: " + Unit);
        // A unit takes two lines, its heading and then its state, so the state is looked up by
        // position and cannot be another unit's.
        Assert.Equal(stateLine, view.Lines[at + 1]);
    }

    [Fact]
    public void The_key_and_user_id_are_masked_and_consent_country_and_settings_are_listed()
    {
        // 40 + 13 + 29 + 4 = 86 characters, the count shown beside the mask. Only the first and
        // last four may appear, so the marker in the middle must not.
        var key = new string('k', 40) + "SECRET-MIDDLE" + new string('z', 29) + "TAIL";
        _settings.ConsentDialogState = ConsentDialogState.Applies;
        _settings.CountryCode = "FR";
        _settings.FillRate = 0.75f;
        // Open is not used here because the key, user id and consent are set before Initialize.
        _engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        OutsideSdks.Register(_engine, _settings);
        var sdk = _engine.Ads;
        sdk.SetSdkKey(key);
        sdk.SetUserId("d3v1ce0000000000000000000000beef");
        sdk.SetHasUserConsent(true);
        sdk.Initialize();
        Seconds(0.6f);
        sdk.ShowMediationDebugger();
        var lines = sdk.Driver.Debugger.Lines;

        Assert.Contains("SDK key: kkkk...TAIL (86 characters)", lines);
        Assert.Contains("User id: d3v1...beef (32 characters)", lines);
        Assert.DoesNotContain(lines, l => l.Contains("SECRET") || l.Contains("0000"));
        Assert.Contains("Consent dialog: applies", lines);
        Assert.Contains("Has user consent: yes    age restricted: no", lines);
        Assert.Contains("Country: FR", lines);
        Assert.Contains("Latency: initialise 0.5 s, load 1 s", lines);
        Assert.Contains("Fill rate: 75 %    display failure: 0 %", lines);
    }

    [Theory]
    [InlineData("", "not set")]
    [InlineData("short-key", "**** (9 characters)")]
    [InlineData("abcd\u0007\u0001efghijklmnopqrstu\u001b\u0002yz", "abcd...??yz (27 characters)")]
    public void Masking_shows_no_short_secret_and_no_control_character(string secret, string shown)
    {
        // Nine characters are too few to show any part. In the 27-character case the last four
        // include two control characters, shown as question marks; the two after abcd fall in the
        // hidden middle.
        Assert.Equal(shown, MediationDebuggerView.Masked(secret));
    }

    [Fact]
    public void The_close_button_closes_the_screen_and_it_reopens_with_fresh_lines()
    {
        var view = Open();
        view.CloseButton.Click();
        Assert.False(view.IsOpen);
        // Initialisation finishes while the screen is closed, so the reopened lines must be built
        // anew to say yes.
        Seconds(0.6f);
        _engine.Ads.ShowMediationDebugger();
        Assert.True(view.IsOpen);
        Assert.Contains("Initialised: yes", view.Lines);
    }

    static int IndexOf(MediationDebuggerView view, string line)
    {
        for (var i = 0; i < view.Lines.Count; i++)
            if (view.Lines[i] == line) return i;
        // Fails with the full listing, which shows what the screen held instead. Assert.Fail
        // throws, so the return after it only satisfies the compiler.
        Assert.Fail($"no line '{line}' in:\n{string.Join("\n", view.Lines)}");
        return -1;
    }
}
