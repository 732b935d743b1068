using System.Globalization;
using Keykeepers.Platform.Json;
using Keykeepers.Platform.Storage;

namespace Plexa.Store;

/// <summary>
/// Typed keys over the preferences store. The stored key is prefix + logical key + version, so
/// raising the version starts every key afresh without deleting the old entries. Booleans are
/// stored as 1/0, objects as JSON text.
/// </summary>
public abstract class ADataManager : PlexaBehaviour
{
    const int MaxCachedKeys = 256;

    readonly int _version;
    readonly string _prefix;
    // Stored keys are asked for every frame (the money counter); built once, not per call, in a
    // table with room for the usual keys, so the first use of a setting mid-play does not grow it.
    readonly Dictionary<string, string> _storedKeys = new(64, StringComparer.Ordinal);

    protected ADataManager(string p, int v)
    {
        _prefix = p;
        _version = v;
    }

    PlayerPrefs Prefs => Engine.Prefs;

    public string GetKey(string key)
    {
        if (_storedKeys.TryGetValue(key, out var stored)) return stored;
        stored = _prefix + key + _version.ToString(CultureInfo.InvariantCulture);
        if (_storedKeys.Count < MaxCachedKeys) _storedKeys[key] = stored;
        return stored;
    }

    public bool HasKey(string key) => Prefs.HasKey(GetKey(key));

    /// <summary>Erases the whole store, every layer's keys included, only when <paramref name="forceDeletion"/>.</summary>
    public void DeleteAll(bool forceDeletion)
    {
        if (forceDeletion) Prefs.DeleteAll();
    }

    public void DeleteKey(string key) => Prefs.DeleteKey(GetKey(key));

    public void ForceSave() => Prefs.Save();

    public int GetInt(string key, int defaultValue) => Prefs.GetInt(GetKey(key), defaultValue);
    public void SetInt(string key, int value) => Prefs.SetInt(GetKey(key), value);

    public bool GetBool(string key, bool defaultValue) =>
        HasKey(key) ? Prefs.GetInt(GetKey(key), 0) == 1 : defaultValue;

    public void SetBool(string key, bool value) => Prefs.SetInt(GetKey(key), value ? 1 : 0);

    public float GetFloat(string key, float defaultValue) => Prefs.GetFloat(GetKey(key), defaultValue);
    public void SetFloat(string key, float value) => Prefs.SetFloat(GetKey(key), value);

    public string GetString(string key, string value) => Prefs.GetString(GetKey(key), value);
    public void SetString(string key, string value) => Prefs.SetString(GetKey(key), value);

    /// <summary>The stored JSON (or <paramref name="value"/>, the default JSON) parsed into a T; default(T) when it cannot be parsed.</summary>
    public T? GetObject<T>(string key, string value)
    {
        var text = Prefs.GetString(GetKey(key), value);
        if (Json.TryFromJson<T>(text, out var parsed)) return parsed;
        if (text != value && Json.TryFromJson<T>(value, out var fallback))
        {
            Engine.Log.Warning($"[Data] {GetKey(key)} holds unreadable JSON; using the default.");
            return fallback;
        }
        return default;
    }

    public void SetObject<T>(string key, T value) => Prefs.SetString(GetKey(key), Json.ToJson(value));
}
