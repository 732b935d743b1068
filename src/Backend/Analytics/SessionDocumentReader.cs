using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Keykeepers.Backend.Analytics;

/// <summary>
/// Turns a request body into a <see cref="SessionDocument"/>, or into the reason it was refused.
/// Typed deserialisation is the shape check: a member of the wrong JSON type fails the whole document,
/// while members this backend does not know are ignored so a newer SDK can still post.
/// </summary>
public static class SessionDocumentReader
{
    static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General) { MaxDepth = 16 };

    public static bool TryRead(
        ReadOnlySpan<byte> body,
        [NotNullWhen(true)] out SessionDocument? document,
        [NotNullWhen(false)] out string? error)
    {
        document = null;
        body = WithoutByteOrderMark(body);
        var app = Deserialize(body, out error);
        error ??= Validate(app);
        if (error is not null) return false;
        document = new SessionDocument(app!, app!.session!, Encoding.UTF8.GetString(body));
        return true;
    }

    static AppData? Deserialize(ReadOnlySpan<byte> body, out string? error)
    {
        error = null;
        try
        {
            return JsonSerializer.Deserialize<AppData>(body, Options);
        }
        catch (JsonException ex)
        {
            error = "not a session document: " + ex.Message;
        }
        return null;
    }

    static string? Validate(AppData? app)
    {
        if (app is null) return "the document must be a JSON object";
        if (string.IsNullOrEmpty(app.device_key)) return "device_key is missing";
        if (app.session is null) return "session is missing";
        if (string.IsNullOrEmpty(app.session.key)) return "session.key is missing";
        if (app.session.games is { } games && games.Contains(null)) return "session.games holds a null entry";
        return null;
    }

    static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> body)
    {
        // Some HTTP clients prepend one; it is no part of the document and the reader rejects it.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        return body.StartsWith(bom) ? body[bom.Length..] : body;
    }
}
