/*
 * Receives the session object of a posted document from the JSON deserialiser, which matches these
 * property names exactly, including case. A renamed property would stay at its default without an
 * error. An absent number reads as 0 and an absent text or list as null, so only the nullable
 * members show that something was missing.
 */
namespace Keykeepers.Backend.Analytics;

/// <summary>One play session inside <see cref="AppData"/>.</summary>
public sealed class SessionData
{
    public string? key { get; init; }
    public bool is_first { get; init; }
    public bool is_consent_flow_shown { get; init; }
    public int consent_flow_status { get; init; }
    public int nb_start { get; init; }
    public int nb_win { get; init; }
    public int nb_lose { get; init; }
    public int playtime { get; init; }
    public int time_load { get; init; }
    public int time_no_ads { get; init; }
    public int time_ads { get; init; }
    public int fps { get; init; }
    public int fps_no_ads { get; init; }
    public int fps_ads { get; init; }
    public string? app_tracking_status { get; init; }
    public string? push_notif_status { get; init; }
    public TenjinData? tenjin { get; init; }
    public string? bundleID { get; init; }
    public string? mmp { get; init; }
    public string? mediation { get; init; }
    public string? installerName { get; init; }
    public Dictionary<string, int>? events { get; init; }
    /// <summary>
    /// Elements are nullable because a JSON array may contain null: SessionValidator refuses a null
    /// game but skips null purchases and ads.
    /// </summary>
    public List<GameData?>? games { get; init; }
    public List<InAppData?>? inApps { get; init; }
    public List<AdData?>? ads_interstitial { get; init; }
    public List<AdData?>? ads_rewarded { get; init; }
    public List<AdData?>? ads_banner { get; init; }
}
