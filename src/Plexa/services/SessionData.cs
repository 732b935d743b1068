namespace Plexa.Services;

/// <summary>One play session: identity, counters, measurements, games, purchases and ad revenue.</summary>
public sealed class SessionData
{
    public string? key;
    public bool is_first;
    public bool is_consent_flow_shown;
    public int consent_flow_status;
    public int nb_start;
    public int nb_win;
    public int nb_lose;
    public int playtime;
    public int time_load;
    public int time_no_ads;
    public int time_ads;
    public int fps;
    public int fps_no_ads;
    public int fps_ads;
    public string? app_tracking_status;
    public string? push_notif_status;
    public TenjinData? tenjin;
    public string? bundleID;
    public string? mmp;
    public string? mediation;
    public string? installerName;
    public Dictionary<string, int> events = new();
    public List<GameData> games = new();
    public List<InAppData> inApps = new();
    public List<AdData> ads_interstitial = new();
    public List<AdData> ads_rewarded = new();
    public List<AdData> ads_banner = new();
}
