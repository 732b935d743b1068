using System.Text.RegularExpressions;

namespace Plexa.Core;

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

    /// <summary>Most characters of outside text (an answer, a document, a URL) one log line carries.</summary>
    public const int MaxLogged = 300;

    /// <summary>
    /// <paramref name="text"/> made fit for a log line: a URL's user information removed,
    /// identifiers masked, control characters (a forged line break, terminal escapes) replaced by
    /// spaces, and cut to <paramref name="max"/> characters.
    /// </summary>
    public static string ForLog(string? text, int max = MaxLogged)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        // Cut first: the masks need not walk a huge answer, and the mark says how much was left out.
        var cut = text.Length > max * 2 ? text[..(max * 2)] : text;
        var masked = MaskIdentifiers(UserInfo().Replace(cut, "$1"));
        var chars = masked.Length > max ? masked.AsSpan(0, max) : masked.AsSpan();
        var line = new System.Text.StringBuilder(chars.Length + 24);
        foreach (var c in chars) line.Append(char.IsControl(c) ? ' ' : c);
        if (masked.Length > max || cut.Length < text.Length) line.Append("… (").Append(text.Length).Append(" chars)");
        return line.ToString();
    }

    [GeneratedRegex(@"(\b[a-z][a-z0-9+.-]*://)[^/\s@?#]*@", RegexOptions.IgnoreCase)]
    private static partial Regex UserInfo();

    [GeneratedRegex("""((?:device_key|device_advertising_id|advertising_id|app_token|client_token|api_key|sdk_key)(?:=|"\s*:\s*"))([^&"\s]*)""", RegexOptions.IgnoreCase)]
    private static partial Regex Identifiers();
}
