using System.Text.Json;

namespace Keykeepers.Platform.Sdks.Attribution;

/// <summary>
/// The two attribution stand-ins of one engine and the log they share. The deferred deep link is
/// a settings document, <see cref="DeeplinkFileName"/> in the data directory (a flat JSON object of
/// strings), or what a test sets; without either it is empty. The document is outside input: it
/// is read once, only up to <see cref="MaxDeeplinkBytes"/>, and only its short string members count.
/// </summary>
public sealed class AttributionSdks : IAttribution
{
    public const string DeeplinkFileName = "attribution.deeplink.json";
    public const int MaxDeeplinkBytes = 8 * 1024;
    public const int MaxDeeplinkValues = 32;
    public const int MaxValueLength = 512;

    readonly string? _dataDirectory;
    readonly Action<string> _warn;
    readonly Dictionary<string, CampaignTracker> _trackers = new(StringComparer.Ordinal);
    IReadOnlyDictionary<string, string>? _deeplink;

    public AttributionSdks(string? dataDirectory, Action<string> warn)
    {
        _dataDirectory = dataDirectory;
        _warn = warn;
        Log = new AttributionLog(dataDirectory, warn);
        Install = new InstallTracker(Log);
    }

    public AttributionLog Log { get; }
    public InstallTracker Install { get; }
    IInstallTracker IAttribution.Install => Install;
    ICampaignTracker IAttribution.Campaigns(string apiKey) => Campaigns(apiKey);

    /// <summary>The deep-link answer; set it to answer with these values instead of the settings document.</summary>
    public IReadOnlyDictionary<string, string> DeferredDeeplink
    {
        get => _deeplink ??= ReadDeeplink();
        set => _deeplink = value;
    }

    /// <summary>The second tracker's instance for <paramref name="apiKey"/>, the same one on every call.</summary>
    public CampaignTracker Campaigns(string apiKey)
    {
        if (!_trackers.TryGetValue(apiKey, out var tracker))
            _trackers[apiKey] = tracker = new CampaignTracker(apiKey, Log, () => DeferredDeeplink);
        return tracker;
    }

    IReadOnlyDictionary<string, string> ReadDeeplink()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (_dataDirectory == null) return values;
        var path = Path.Combine(_dataDirectory, DeeplinkFileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return values;
            if (info.Length > MaxDeeplinkBytes)
            {
                _warn($"[Attribution] {DeeplinkFileName} is larger than {MaxDeeplinkBytes} bytes; no deep link.");
                return values;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (values.Count == MaxDeeplinkValues) break;
                if (member.Value.ValueKind != JsonValueKind.String) continue;
                var value = member.Value.GetString()!;
                if (member.Name.Length <= 64 && value.Length <= MaxValueLength) values[member.Name] = value;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _warn($"[Attribution] {DeeplinkFileName} could not be read ({e.GetType().Name}); no deep link.");
            values.Clear();
        }
        return values;
    }
}
