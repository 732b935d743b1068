using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Keykeepers.Backend.Analytics;

/// <summary>
/// Turns a request body into a <see cref="SessionDocument"/>, or into the reason it was refused.
/// Typed deserialisation is the shape check: a member of the wrong JSON type fails the whole document,
/// while members this backend does not know are ignored so a newer SDK can still post.
/// A reason names the problem and where it is (JSON path, line, byte), never the text it found there:
/// reasons go back in the answer and into the log, and a body carries device and session keys.
/// </summary>
public static class SessionDocumentReader
{
    /// <summary>A real session holds tens of games; the cap keeps one post's write short.</summary>
    public const int MaxGames = 500;

    /// <summary>A real session counts a few dozen distinct events.</summary>
    public const int MaxEvents = 2000;

    static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General) { MaxDepth = 16 };

    // Throws on invalid bytes instead of storing replacement characters in place of what the device sent.
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TryRead(
        ReadOnlySpan<byte> body,
        [NotNullWhen(true)] out SessionDocument? document,
        [NotNullWhen(false)] out string? error)
    {
        document = null;
        body = WithoutByteOrderMark(body);
        var raw = Decode(body, out error);
        if (error is not null) return false;
        var app = Deserialize(body, out error);
        error ??= SessionValidator.Validate(app);
        if (error is not null) return false;
        document = new SessionDocument(app!, app!.session!, raw!);
        return true;
    }

    static string? Decode(ReadOnlySpan<byte> body, out string? error)
    {
        error = null;
        try
        {
            return StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException ex)
        {
            error = ex.Index >= 0 ? $"the body is not valid UTF-8 (byte {ex.Index})" : "the body is not valid UTF-8";
            return null;
        }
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
            // The exception's own message quotes the offending text; only its position goes out.
            error = $"not a session document: invalid JSON or a member of the wrong type at {ReportedPath.Of(ex.Path)} "
                + $"(line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1} of the line)";
        }
        return null;
    }

    static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> body)
    {
        // Some HTTP clients prepend one; it is no part of the document and the reader rejects it.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        return body.StartsWith(bom) ? body[bom.Length..] : body;
    }
}
