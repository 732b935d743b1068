using Keykeepers.Platform.Sdks.AdMediation;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Tests.Services;

public sealed class AdMediationSetupTests
{
    [Theory]
    [InlineData(SdkSettings.ADS_FILL_RATE, "0.25", true)]
    [InlineData(SdkSettings.ADS_FILL_RATE, "1.5", false)]
    [InlineData(SdkSettings.ADS_FILL_RATE, "NaN", false)]
    [InlineData(SdkSettings.ADS_LOAD_LATENCY, "61", false)]
    [InlineData(SdkSettings.ADS_DISPLAY_FAILURE_RATE, "-0.1", false)]
    [InlineData(SdkSettings.ADS_CONSENT_DIALOG_STATE, "1", true)]
    [InlineData(SdkSettings.ADS_CONSENT_DIALOG_STATE, "3", false)]
    [InlineData(SdkSettings.ADS_COUNTRY_CODE, "fr", true)]
    [InlineData(SdkSettings.ADS_COUNTRY_CODE, "F\nR", false)]
    public void Settings_in_range_drive_the_stand_in_and_others_are_ignored_with_a_warning_that_does_not_echo_them(
        string name, string value, bool taken)
    {
        var warnings = new List<string>();
        var into = new AdMediationSettings();
        var before = Describe(into);
        AdMediationSetup.Apply(new SdkSettings(_ => null, new Dictionary<string, string> { [name] = value }), into, warnings.Add);

        // This works only if every accepted value differs from the default; a row that repeats a
        // default would look as if it had been ignored.
        Assert.Equal(taken, Describe(into) != before);
        Assert.Equal(taken, warnings.Count == 0);
        Assert.All(warnings, w => Assert.DoesNotContain(value, w));
    }

    [Theory]
    [InlineData(86, true)]
    [InlineData(85, false)]
    [InlineData(87, false)]
    public void An_sdk_key_is_86_letters_digits_dashes_or_underscores(int length, bool valid)
    {
        // The two trailing characters are counted in the length, so 86 means 84 letters plus "-_".
        // The next check has the right length, 85 + 1, and fails only because of the "!".
        Assert.Equal(valid, AdsManager.IsSdkKey(new string('a', length - 2) + "-_"));
        Assert.False(AdsManager.IsSdkKey(new string('a', 85) + "!"));
    }

    static string Describe(AdMediationSettings s) =>
        $"{s.FillRate} {s.LoadLatency} {s.DisplayFailureRate} {(int)s.ConsentDialogState} {s.CountryCode}";
}
