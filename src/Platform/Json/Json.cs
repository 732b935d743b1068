using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Keykeepers.Platform.Json;

/// <summary>
/// The engine's JSON utility: plain records with public fields, written compactly in declaration
/// order with nulls kept, the way a record's author laid it out.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        PropertyNamingPolicy = null,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses <paramref name="text"/>; null for null or empty text. Malformed text throws <see cref="JsonException"/>.</summary>
    public static T? FromJson<T>(string? text) =>
        string.IsNullOrWhiteSpace(text) ? default : JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>Like <see cref="FromJson{T}"/>, but malformed text yields false instead of an exception.</summary>
    public static bool TryFromJson<T>(string? text, out T? value)
    {
        try
        {
            value = FromJson<T>(text);
            return value != null;
        }
        catch (JsonException)
        {
            value = default;
            return false;
        }
    }
}
