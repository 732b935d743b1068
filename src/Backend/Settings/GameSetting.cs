namespace Keykeepers.Backend.Settings;

/// <summary>
/// The settings document the editor imports into the SDK configuration; member names are the wire keys.
/// <c>key</c>, <c>isVelmora</c>, <c>android_key</c>, <c>ios_bundle_id</c> and the two google_services
/// members are part of the document though the import does not copy them.
/// The record types are named for their role; their members keep the document's own names.
/// </summary>
public sealed record GameSetting(
    string key,
    string name,
    bool isVelmora,
    string android_key,
    string ios_bundle_id,
    string ios_key,
    string facebook_app_id,
    string facebook_client_token,
    string admob_android_app_id,
    string admob_ios_app_id,
    MediationSetting applovin,
    AttributionSettings mmps,
    SecondAdSourceSetting aps_ios,
    SecondAdSourceSetting aps_android,
    string google_services_ios,
    string google_services_android);

public sealed record MediationSetting(AdUnitsSetting adunits);

public sealed record AdUnitsSetting(AdUnitSet ios, AdUnitSet android);

public sealed record AdUnitSet(string interstitial, string rewarded, string banner);

public sealed record AttributionSettings(FirstAttributionSetting adjust, SecondAttributionSetting tenjin);

public sealed record FirstAttributionSetting(bool active, string app_token);

public sealed record SecondAttributionSetting(bool active);

public sealed record SecondAdSourceSetting(string app_id, string interstitial, string rewarded, string banner);
