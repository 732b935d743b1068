using Keykeepers.Platform.Json;

namespace Keykeepers.Game.Extensions;

/// <summary>Bare JSON arrays through the record serialiser, by wrapping them in a one-field record.</summary>
public static class JsonUtilityArray
{
    const string Head = "{\"data\":";

    /// <summary>The elements of a bare JSON array; empty for null, blank or malformed text.</summary>
    public static T[] FromJson<T>(string? str)
    {
        if (string.IsNullOrWhiteSpace(str)) return [];
        return Json.TryFromJson<ObjectJson<T>>(Head + str + "}", out var wrapper) && wrapper!.data != null
            ? wrapper.data
            : [];
    }

    /// <summary>The bare JSON array of <paramref name="data"/> ("[]" when empty or missing).</summary>
    public static string ToJson<T>(T[]? data)
    {
        var text = Json.ToJson(new ObjectJson<T> { data = data ?? [] });
        return text[Head.Length..^1];
    }
}

/// <summary>The wrapper record: one field holding the array.</summary>
public sealed class ObjectJson<T>
{
    public T[]? data;
}
