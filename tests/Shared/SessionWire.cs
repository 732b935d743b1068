using System.Reflection;
using System.Text.Json.Serialization;

namespace Keykeepers.Tests.Shared;

/// <summary>
/// The analytics session document as it travels: every record, its members in document order and
/// the JSON type of each. The SDK writes the document and the backend reads it; both test suites
/// hold their own records against this one table, so a member renamed, retyped or dropped on
/// either side fails a test on that side.
/// </summary>
public static class SessionWire
{
    public static readonly (string Record, (string Member, string Type)[] Members)[] Records =
    [
        ("AppData",
        [
            ("device_key", "string"), ("device_platform", "int"), ("device_advertising_id", "string"),
            ("device_model", "string"), ("device_os_version", "string"), ("device_memory_size", "int"),
            ("device_processor_count", "int"), ("device_processor_frequency", "int"), ("device_processor_type", "string"),
            ("game_key", "string"), ("game_version", "string"), ("game_ab_testing", "string"), ("sdk_version", "string"),
            ("session", "SessionData"),
        ]),
        ("SessionData",
        [
            ("key", "string"), ("is_first", "bool"), ("is_consent_flow_shown", "bool"), ("consent_flow_status", "int"),
            ("nb_start", "int"), ("nb_win", "int"), ("nb_lose", "int"), ("playtime", "int"), ("time_load", "int"),
            ("time_no_ads", "int"), ("time_ads", "int"), ("fps", "int"), ("fps_no_ads", "int"), ("fps_ads", "int"),
            ("app_tracking_status", "string"), ("push_notif_status", "string"), ("tenjin", "TenjinData"),
            ("bundleID", "string"), ("mmp", "string"), ("mediation", "string"), ("installerName", "string"),
            ("events", "map<string,int>"), ("games", "list<GameData>"), ("inApps", "list<InAppData>"),
            ("ads_interstitial", "list<AdData>"), ("ads_rewarded", "list<AdData>"), ("ads_banner", "list<AdData>"),
        ]),
        ("GameData", [("level", "int"), ("score", "float"), ("status", "string"), ("playtime", "int")]),
        ("InAppData", [("id", "string"), ("price", "float"), ("iso_country_code", "string")]),
        ("AdData",
        [
            ("revenue", "float"), ("country_code", "string"), ("network_name", "string"), ("ad_unit_id", "string"),
            ("network_placement", "string"), ("placement", "string"), ("creative_id", "string"),
        ]),
        ("TenjinData",
        [
            ("is_init", "bool"), ("advertising_id", "string"), ("ad_network", "string"), ("campaign_id", "string"),
            ("campaign_name", "string"), ("site_id", "string"), ("referrer", "string"),
            ("deferred_deeplink_url", "string"), ("clicked_tenjin_link", "bool"), ("is_first_session", "bool"),
        ]),
    ];

    /// <summary>
    /// One line per difference between the table and the records of <paramref name="side"/>'s
    /// assembly found in <paramref name="ns"/>; empty when they agree.
    /// </summary>
    public static List<string> Differences(Assembly side, string ns)
    {
        var differences = new List<string>();
        foreach (var (record, members) in Records)
        {
            var type = side.GetType(ns + "." + record);
            if (type == null) { differences.Add($"{record}: no such record in {ns}"); continue; }
            var expected = members.Select(m => $"{m.Member}: {m.Type}").ToList();
            var actual = MembersOf(type).Select(m => $"{m.Member}: {m.Type}").ToList();
            if (!expected.SequenceEqual(actual))
                differences.Add($"{record}: table [{string.Join(", ", expected)}] but {ns} has [{string.Join(", ", actual)}]");
        }
        return differences;
    }

    /// <summary>Public instance fields and properties as the JSON writer sees them, in declaration order.</summary>
    static IEnumerable<(string Member, string Type)> MembersOf(Type record)
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        var fields = record.GetFields(Public).Select(f => (Member: (MemberInfo)f, Type: f.FieldType));
        var properties = record.GetProperties(Public).Select(p => (Member: (MemberInfo)p, Type: p.PropertyType));
        return fields.Concat(properties)
            .Where(m => m.Member.GetCustomAttribute<JsonIgnoreAttribute>() == null)
            .OrderBy(m => m.Member.MetadataToken)
            .Select(m => (m.Member.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? m.Member.Name, WireType(m.Type)));
    }

    static string WireType(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return "string";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(int) || type == typeof(long)) return "int";
        if (type == typeof(float) || type == typeof(double)) return "float";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return $"map<{WireType(type.GetGenericArguments()[0])},{WireType(type.GetGenericArguments()[1])}>";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return $"list<{WireType(type.GetGenericArguments()[0])}>";
        return type.Name;
    }
}
