/*
 * Reads and writes player state through the inherited key-based accessors, holding no copy of a
 * value in a field here, so each getter asks the store again and names what an absent key means.
 * The counter methods add one, store the result, then compare it with a milestone list in
 * CheckMmpEvent. A match goes to the root's SendMmpEvent, which queues it until the attribution
 * manager is ready. The execution order places this component after the root, at -20, whose clock
 * dates the first launch.
 */
using System.Globalization;
using Keykeepers.Platform.Scene;
using Plexa.Store;

namespace Plexa.Core;

/// <summary>
/// What the SDK remembers about the player between launches: feature switches, consent, language,
/// advertising id, first-launch time, ad and level counters. A counter reaching one of its
/// milestones raises the attribution event named after the milestone.
/// </summary>
[ExecutionOrder(-10)]
public sealed class VelDataManager : ADataManager
{
    public const string ADVERTISING_ID = "ADVERTISING_ID";
    public const string IOS_CONSENT_SHOWN = "IOS_CONSENT_SHOWN";
    public const string VIBRATION = "VIBRATION";
    public const string SOUNDEFFECT = "SOUNDEFFECT";
    public const string SOUNDMUSIC = "SOUNDMUSIC";
    public const string BRASSLAKE_REVENUE = "BRASSLAKE_REVENUE";
    public const string LANGUAGE = "LANGUAGE";
    public const string GDPR_ADS = "GDPR_ADS";
    public const string GDPR_ANALYTICS = "GDPR_ANALYTICS";
    public const string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    public const string REWARDEDS_NB = "REWARDEDS_NB";
    public const string TIMESTAMP = "TIMESTAMP";
    public const string LEVEL_PLAYED = "LEVEL_PLAYED";
    public const string LEVEL_WON = "LEVEL_WON";
    public const int DEFAULT_VIBRATION = 1;
    public const int DEFAULT_SOUNDEFFECT = 1;
    public const int DEFAULT_SOUNDMUSIC = 1;
    const string DEFAULT_LANGUAGE = "EN";

    /// <summary>
    /// Values are matched exactly against a counter that grows by one, so each entry fires as its
    /// count is reached: the tenth interstitial sends "10_interstitials_watched".
    /// </summary>
    public readonly int[] interstitialsWatchedMilestones = [10, 15, 20];
    public readonly int[] rewardedsWatchedMilestones = [2, 5, 7];
    public readonly int[] levelPlayedMilestones = [1, 5, 10, 20, 50];
    /// <summary>
    /// Compared with the number of wins, not with the level the player is on.
    /// </summary>
    public readonly int[] _levelsReachedMilestones = [3, 5, 7, 10, 15, 20, 25, 30, 40, 50];

    public VelDataManager() : base("", 1) { }

    protected override void Awake()
    {
        base.Awake();
        // Written only while the key is absent, so later launches keep the first time, from which
        // GetDiffTimestamp measures.
        if (!HasKey(TIMESTAMP)) SetInt(TIMESTAMP, GetTimestamp());
    }

    /// <summary>Unix seconds now, from the SDK root's calendar clock.</summary>
    public int GetTimestamp()
    {
        // SpecifyKind relabels the time without shifting it. A clock returning an unspecified kind
        // would otherwise be read as local time, so the root's clock must supply UTC.
        var now = velManager?.UtcNow() ?? DateTime.UtcNow;
        return (int)(new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Utc)).ToUnixTimeMilliseconds() / 1000);
    }

    /// <summary>
    /// Seconds since the stored first launch: a stamp of 1000 read at 1090 gives 90. The result
    /// turns negative if the device clock is set back before the stamp.
    /// </summary>
    public int GetDiffTimestamp() => GetTimestamp() - GetInt(TIMESTAMP, 0);

    public string GetAdvertisingId() => GetString(ADVERTISING_ID, "");
    public void SetAdvertisingId(string id) => SetString(ADVERTISING_ID, id);

    public bool GetIosConsentFlowShown() => GetBool(IOS_CONSENT_SHOWN, false);
    public void SetIosConsentFlowShown() => SetBool(IOS_CONSENT_SHOWN, true);

    /// <summary>
    /// Only a stored 1 counts as on. An absent key reads as the default 1, so the first toggle
    /// writes 0; both sound switches follow the same rule.
    /// </summary>
    public bool GetVibration() => GetInt(VIBRATION, DEFAULT_VIBRATION) == 1;
    public void ToggleVibration() => SetInt(VIBRATION, GetVibration() ? 0 : 1);
    public void SetVibration(bool enable) => SetInt(VIBRATION, enable ? 1 : 0);

    public bool GetSoundEffect() => GetInt(SOUNDEFFECT, DEFAULT_SOUNDEFFECT) == 1;
    public void ToggleSoundEffect() => SetInt(SOUNDEFFECT, GetSoundEffect() ? 0 : 1);
    public void SetSoundEffect(bool enable) => SetInt(SOUNDEFFECT, enable ? 1 : 0);

    public bool GetSoundMusic() => GetInt(SOUNDMUSIC, DEFAULT_SOUNDMUSIC) == 1;
    public void ToggleSoundMusic() => SetInt(SOUNDMUSIC, GetSoundMusic() ? 0 : 1);
    public void SetSoundMusic(bool enable) => SetInt(SOUNDMUSIC, enable ? 1 : 0);

    /// <summary>
    /// A null result becomes an empty dictionary, so callers need no null check.
    /// </summary>
    public Dictionary<string, double> GetBrasslakeRevenue() =>
        GetObject<Dictionary<string, double>>(BRASSLAKE_REVENUE, "{}") ?? new Dictionary<string, double>();

    public void SetBrasslakeRevenue(Dictionary<string, double> dict) => SetObject(BRASSLAKE_REVENUE, dict);

    public string GetLanguage() => GetString(LANGUAGE, DEFAULT_LANGUAGE);
    public void SetLanguage(string lang) => SetString(LANGUAGE, lang);
    /// <summary>
    /// GetLanguage answers "EN" without storing it, so this stays false until a language is set;
    /// I18nManager relies on that to pick the system language once.
    /// </summary>
    public bool HasLanguage() => HasKey(LANGUAGE);

    public bool GetGdprAds() => GetBool(GDPR_ADS, true);
    public void SetGdprAds(bool consent) => SetBool(GDPR_ADS, consent);

    public bool GetGdprAnalytics() => GetBool(GDPR_ANALYTICS, true);

    public void SetGdprAnalytics(bool analytics)
    {
        // The old answer must be read before the write. An absent answer reads as true, so storing
        // true first raises no event, while storing false does.
        var changed = GetGdprAnalytics() != analytics;
        SetBool(GDPR_ANALYTICS, analytics);
        if (changed) OnGdprAnalyticsChanged?.Invoke(analytics);
    }

    /// <summary>Raised when the stored analytics consent changes, with the new answer.</summary>
    public event Action<bool>? OnGdprAnalyticsChanged;

    public int GetInterstitialsNb() => GetInt(INTERSTITIALS_NB, 0);

    public void IncrementInterstitialsNb()
    {
        var n = GetInterstitialsNb() + 1;
        SetInt(INTERSTITIALS_NB, n);
        CheckMmpEvent(n, interstitialsWatchedMilestones, "_interstitials_watched");
    }

    public int GetRewardedsNb() => GetInt(REWARDEDS_NB, 0);

    public void IncrementRewardedsNb()
    {
        var n = GetRewardedsNb() + 1;
        SetInt(REWARDEDS_NB, n);
        CheckMmpEvent(n, rewardedsWatchedMilestones, "_rewardeds_watched");
    }

    public int GetLevelPlayed() => GetInt(LEVEL_PLAYED, 0);
    public int GetLevelWon() => GetInt(LEVEL_WON, 0);

    /// <summary>
    /// A win advances both counters, so one call can send two events: a fifth play that is also the
    /// third win sends "5_level_played", then "3_level_reached".
    /// </summary>
    public void IncrementLevelPlayed(bool win)
    {
        var p = GetLevelPlayed() + 1;
        SetInt(LEVEL_PLAYED, p);
        CheckMmpEvent(p, levelPlayedMilestones, "_level_played");
        if (!win) return;
        var w = GetLevelWon() + 1;
        SetInt(LEVEL_WON, w);
        CheckMmpEvent(w, _levelsReachedMilestones, "_level_reached");
    }

    public void CheckMmpEvent(int value, IReadOnlyList<int> milestones, string endString)
    {
        for (var i = 0; i < milestones.Count; i++)
        {
            if (milestones[i] != value) continue;
            var name = value.ToString(CultureInfo.InvariantCulture) + endString;
            // Without a root the event is only logged, and it does not come round again because
            // the counter has already been stored past it.
            if (velManager != null) velManager.SendMmpEvent(name);
            else Engine.Log.Warning($"[Plexa] VelDataManager : no SDK root to send {name} to.");
            return;
        }
    }
}
