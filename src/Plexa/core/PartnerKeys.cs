using Keykeepers.Platform.Loop;
using Plexa.Services;

namespace Plexa.Core;

/// <summary>
/// The partners' keys a build has not been given (attribution, ad mediation, social), told once at
/// start in one plain line at information level: a player can do nothing about them, and a
/// development build that lacks them still plays. The partners' own lines (their system texts) are
/// written, also at information level, only in development builds, where someone looks for them.
/// </summary>
public static class PartnerKeys
{
    public const string Prefix = "[Plexa] partner keys not set, so the game runs without them: ";
    public const string Advice = ". A release build sets them as KEYKEEPERS_<NAME> or in local.settings.json.";

    /// <summary>Each key the configuration lacks, with what running without it means.</summary>
    public static List<string> Missing(VelConfig config)
    {
        var missing = new List<string>(4);
        if (config.MmpAdjust && string.IsNullOrEmpty(config.MmpAdjustAppToken)) missing.Add("Adjust app token (no Adjust attribution)");
        if (config.MmpTenjin && !TenjinManager.IsApiKey(config.Settings.Get(SdkSettings.TENJIN_API_KEY) ?? ""))
            missing.Add("Tenjin API key (its events stay on this device)");
        if (string.IsNullOrEmpty(config.Settings.Get(SdkSettings.SDK_KEY))) missing.Add("ad mediation SDK key (test ads only)");
        if (string.IsNullOrEmpty(config.FbAppId)) missing.Add("social app ID (the social SDK stays off)");
        return missing;
    }

    /// <summary>Writes the one line, when a key is missing.</summary>
    public static void Tell(Engine engine, VelConfig config)
    {
        var missing = Missing(config);
        if (missing.Count > 0) engine.Log.Info(Prefix + string.Join(", ", missing) + Advice);
    }

    /// <summary>A partner's own line about its missing key: information, in development builds only.</summary>
    public static void PartnerSays(Engine engine, string line)
    {
        if (engine.Application.IsDevelopmentBuild || engine.Application.IsEditor) engine.Log.Info(line);
    }
}
