using System.Text.Json;

namespace Plexa.Core;

/// <summary>
/// Values supplied with the build's configuration rather than shipped in the repository: keys,
/// tokens and backend addresses. Looked up, first hit wins, in the environment as
/// KEYKEEPERS_ + name, then in local.settings.json in the data directory, then in
/// local.settings.json beside the resources folder (git-ignored). The file is a flat JSON object
/// of string, number or boolean members.
/// </summary>
public sealed class SdkSettings
{
    public const string FileName = "local.settings.json";
    public const string EnvironmentPrefix = "KEYKEEPERS_";

    public const string SDK_KEY = "SDK_KEY";
    public const string TENJIN_API_KEY = "TENJIN_API_KEY";
    public const string MMP_ADJUST_APP_TOKEN = "MMP_ADJUST_APP_TOKEN";
    public const string FB_CLIENT_TOKEN = "FB_CLIENT_TOKEN";
    public const string URL_PROD = "URL_PROD";
    public const string URL_DEV = "URL_DEV";
    public const string DEV_MODE = "DEV_MODE";
    public const string DATA_PRIVACY_URL = "DATA_PRIVACY_URL";
    public const string ADS_CONSENT_DIALOG_STATE = "ADS_CONSENT_DIALOG_STATE";
    public const string ADS_COUNTRY_CODE = "ADS_COUNTRY_CODE";
    public const string ADS_FILL_RATE = "ADS_FILL_RATE";
    public const string ADS_LOAD_LATENCY = "ADS_LOAD_LATENCY";
    public const string ADS_DISPLAY_FAILURE_RATE = "ADS_DISPLAY_FAILURE_RATE";
    public const string FB_APP_ID = "FB_APP_ID";
    public const string RATE_BOX_SHOW = "RATE_BOX_SHOW";

    readonly Func<string, string?> _environment;
    readonly List<Dictionary<string, string>> _files = new();

    public static readonly SdkSettings Empty = new(_ => null);

    public SdkSettings(Func<string, string?> environment, params Dictionary<string, string>[] files)
    {
        _environment = environment;
        _files.AddRange(files);
    }

    /// <summary>Reads the settings files that exist; an unreadable file is skipped with a warning through <paramref name="warn"/>.</summary>
    public static SdkSettings Load(string? dataDirectory, string? resourcesRoot, Action<string> warn)
    {
        var files = new List<Dictionary<string, string>>();
        if (dataDirectory != null) AddFile(files, Path.Combine(dataDirectory, FileName), warn);
        var beside = resourcesRoot == null ? null : Path.GetDirectoryName(Path.GetFullPath(resourcesRoot));
        if (beside != null) AddFile(files, Path.Combine(beside, FileName), warn);
        return new SdkSettings(Environment.GetEnvironmentVariable, files.ToArray());
    }

    public string? Get(string name)
    {
        var fromEnvironment = _environment(EnvironmentPrefix + name);
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        foreach (var file in _files)
            if (file.TryGetValue(name, out var value)) return value;
        return null;
    }

    public string GetOrEmpty(string name) => Get(name) ?? "";

    public bool? GetBool(string name) => Get(name)?.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => null,
    };

    /// <summary>The members of a settings file as text; empty when the file does not exist.</summary>
    public static Dictionary<string, string> ReadFile(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var member in doc.RootElement.EnumerateObject())
            values[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
        return values;
    }

    static void AddFile(List<Dictionary<string, string>> files, string path, Action<string> warn)
    {
        try { files.Add(ReadFile(path)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            warn($"[Plexa][CONFIG] settings file {path} could not be read ({e.Message}); it is ignored.");
        }
    }
}
