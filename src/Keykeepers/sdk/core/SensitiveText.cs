using System.Text.RegularExpressions;

namespace Keykeepers.Sdk.Core;

/// <summary>
/// Keeps keys, tokens and device identifiers out of the logs: only their first characters are
/// written. Works on URLs (name=value) and on JSON documents ("name":"value").
/// </summary>
public static partial class SensitiveText
{
    const int Shown = 4;

    /// <summary>The first characters of <paramref name="secret"/> followed by an ellipsis; "" stays "".</summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return secret ?? "";
        return secret.Length <= Shown ? new string('*', secret.Length) : secret[..Shown] + "…";
    }

    /// <summary><paramref name="text"/> with the values of identifying members and query pairs masked.</summary>
    public static string MaskIdentifiers(string? text) =>
        string.IsNullOrEmpty(text) ? text ?? "" : Identifiers().Replace(text, m => m.Groups[1].Value + Mask(m.Groups[2].Value));

    [GeneratedRegex("""((?:device_key|device_advertising_id|advertising_id|app_token|client_token|api_key|sdk_key)(?:=|"\s*:\s*"))([^&"\s]*)""", RegexOptions.IgnoreCase)]
    private static partial Regex Identifiers();
}
