using System.Globalization;
using System.Text.RegularExpressions;
using Plexa.Core;

namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>
/// Lets the build's settings drive the mediation stand-in, so a person can see every path on the
/// desktop: the consent state and country it reports, its fill rate, load latency and display
/// failure rate. A value out of range is ignored with one warning that names the setting only.
/// </summary>
public static partial class AdMediationSetup
{
    public static void Apply(SdkSettings settings, AdMediationSettings into, Action<string> warn)
    {
        if (Number(settings, SdkSettings.ADS_CONSENT_DIALOG_STATE, 0, 2, warn) is { } state) into.ConsentDialogState = (ConsentDialogState)(int)state;
        if (Number(settings, SdkSettings.ADS_FILL_RATE, 0, 1, warn) is { } fill) into.FillRate = (float)fill;
        if (Number(settings, SdkSettings.ADS_LOAD_LATENCY, 0, 60, warn) is { } latency) into.LoadLatency = (float)latency;
        if (Number(settings, SdkSettings.ADS_DISPLAY_FAILURE_RATE, 0, 1, warn) is { } failure) into.DisplayFailureRate = (float)failure;
        var country = settings.Get(SdkSettings.ADS_COUNTRY_CODE);
        if (country == null) return;
        if (CountryCode().IsMatch(country)) into.CountryCode = country.ToUpperInvariant();
        else warn($"[Ads] {SdkSettings.ADS_COUNTRY_CODE} is not a two-letter country code; ignored.");
    }

    static double? Number(SdkSettings settings, string name, double min, double max, Action<string> warn)
    {
        var text = settings.Get(name);
        if (text == null) return null;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max) return value;
        warn($"[Ads] {name} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; ignored.");
        return null;
    }

    [GeneratedRegex("^[A-Za-z]{2}$")]
    private static partial Regex CountryCode();
}
