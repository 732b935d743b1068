using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Storage;

/// <summary>
/// The preferences store: int, float and string entries under string keys, in one JSON file.
/// Sets are visible at once; the file is written soon after a change (debounced on real time),
/// on <see cref="Save"/>, and by the engine on pause and quit. A save serialises the entries on
/// the calling thread into a reused buffer and hands it to a background writer, so the frame
/// never waits for the disk; <see cref="Flush"/> waits for it (the engine does on pause and quit).
/// Every write goes to a temporary file that is flushed to disk and renamed over the old one,
/// so a crash leaves the old or the new file, never a torn one. A file whose content is broken is
/// set aside and the store starts empty; one that cannot be read at all (permissions, a device
/// error) is left as it is and the store runs from memory for the run, so the progress it holds
/// is never written over. A write the disk refuses (full, say) is one warning; the store keeps its
/// entries, tries again every <see cref="RetryDelay"/> seconds and says once when a write got through.
/// The file is readable by its owner only.
/// </summary>
public sealed class PlayerPrefs : IDisposable
{
    /// <summary>How long quitting or pausing waits for the disk before going on without it.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(1);

    /// <summary>Seconds of real time between a change and the write it causes.</summary>
    public const float SaveDelay = 0.5f;

    /// <summary>Seconds of real time between a write the disk refused and the next try.</summary>
    public const float RetryDelay = 5f;

    readonly string? _path;
    readonly Log _log;
    readonly Time _time;
    // Room for a game's usual settings: a first write of one mid-play does not grow the table.
    readonly Dictionary<string, PrefEntry> _entries = new(64, StringComparer.Ordinal);
    // The file's own names, encoded once rather than at every save.
    static readonly JsonEncodedText FormatName = JsonEncodedText.Encode("format");
    static readonly JsonEncodedText EntriesName = JsonEncodedText.Encode("entries");
    static readonly JsonEncodedText IntName = JsonEncodedText.Encode("i");
    static readonly JsonEncodedText FloatName = JsonEncodedText.Encode("f");
    static readonly JsonEncodedText StringName = JsonEncodedText.Encode("s");
    readonly PrefsWriter? _writer;
    readonly Utf8JsonWriter _json = new(new ArrayBufferWriter<byte>(1), new JsonWriterOptions { Indented = true });
    readonly Action<PlayerPrefs, IBufferWriter<byte>> _fill = static (prefs, buffer) => prefs.Serialize(buffer);
    bool _dirty;
    double _dirtySince;
    bool _memoryOnly;
    // The writer's failures seen so far, and whether its last write failed when last looked at.
    int _failuresSeen;
    bool _failing;

    /// <summary>Most bytes a preferences file may hold; a larger one is treated as broken.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    public PlayerPrefs(string? path, Log log, Time time)
    {
        _path = path;
        _log = log;
        _time = time;
        if (path != null) _writer = new PrefsWriter(path, ownerOnly: true);
        Load();
    }

    public string? FilePath => _path;

    /// <summary>True when the file could not be read: nothing is written to it this run.</summary>
    public bool IsMemoryOnly => _memoryOnly;
    public int Count => _entries.Count;
    public IEnumerable<string> Keys => _entries.Keys;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == PrefKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == PrefKind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == PrefKind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new PrefEntry(PrefKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new PrefEntry(PrefKind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new PrefEntry(PrefKind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        MarkDirty();
    }

    /// <summary>Hands the writer a snapshot if anything changed since the last one; the disk is written in the background.</summary>
    public void Save()
    {
        ReportFailure();
        if (!_dirty || _writer == null || _memoryOnly) { _dirty = false; return; }
        _writer.Submit(this, _fill);
        _dirty = false;
    }

    /// <summary>Waits until every snapshot handed to the writer is on disk, at most <see cref="FlushTimeout"/>.</summary>
    public void Flush()
    {
        if (_writer != null && !_writer.Flush(FlushTimeout))
            _log.Warning($"[Prefs] {_path} still being written after {FlushTimeout.TotalSeconds:0.#} s; going on without waiting");
        ReportFailure();
    }

    /// <summary>Saves what changed, waits for the writer and stops it.</summary>
    public void Dispose()
    {
        Save();
        Flush();
        _writer?.Dispose();
    }

    internal void EndOfFrame()
    {
        // Two plain reads a frame: the writer's news is looked at only when there is some.
        if (_writer != null && (_writer.Failures != _failuresSeen || (_failing && !_writer.LastWriteFailed))) ReportFailure();
        if (_dirty && _time.UnscaledNowAsDouble - _dirtySince >= SaveDelay) Save();
    }

    void ReportFailure()
    {
        if (_writer == null) return;
        var failure = _writer.TakeFailure();
        var failures = _writer.Failures;
        if (failures != _failuresSeen)
        {
            _failuresSeen = failures;
            if (!_failing) _log.Warning($"[Prefs] could not write {_path}: {failure}; the preferences stay in memory and are written again once the disk takes them.");
            _failing = true;
            // The refused snapshot is written again later, whether or not anything changes meanwhile.
            if (!_dirty) _dirtySince = _time.UnscaledNowAsDouble + RetryDelay - SaveDelay;
            _dirty = true;
        }
        else if (_failing && !_writer.LastWriteFailed)
        {
            _failing = false;
            _log.Info($"[Prefs] {_path} is written again.");
        }
    }

    void Set(string key, PrefEntry entry)
    {
        if (_entries.TryGetValue(key, out var old) && old.Equals(entry)) return;
        _entries[key] = entry;
        MarkDirty();
    }

    void MarkDirty()
    {
        if (!_dirty) _dirtySince = _time.UnscaledNowAsDouble;
        _dirty = true;
    }

    void Serialize(IBufferWriter<byte> buffer)
    {
        var w = _json;
        w.Reset(buffer);
        {
            w.WriteStartObject();
            w.WriteNumber(FormatName, 1);
            w.WriteStartObject(EntriesName);
            foreach (var (key, e) in _entries)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case PrefKind.Int: w.WriteNumber(IntName, e.Int); break;
                    case PrefKind.Float: WriteFloat(w, e.Float); break;
                    default: w.WriteString(StringName, e.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.Flush();
    }

    void Load()
    {
        if (_path == null) return;
        byte[] bytes;
        try
        {
            AtomicFile.RemoveLeftovers(_path);
            // Something that is there but is no file (a folder in the way) cannot be read either.
            if (!File.Exists(_path) && !Directory.Exists(_path)) return;
            bytes = ReadBounded(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _memoryOnly = true;
            _log.Error($"[Prefs] {_path} cannot be read ({e.Message}); it is left as it is and this run keeps its preferences in memory only.");
            return;
        }
        Parse(bytes);
    }

    static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes) return [];
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    void Parse(byte[] bytes)
    {
        try
        {
            // Editors that save "UTF-8 with signature" put a byte-order mark first; JSON readers refuse it.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(json);
            foreach (var item in doc.RootElement.GetProperty("entries").EnumerateObject())
            {
                var v = item.Value;
                if (v.TryGetProperty("i", out var i)) _entries[item.Name] = new PrefEntry(PrefKind.Int, i.GetInt32(), 0, null);
                else if (v.TryGetProperty("f", out var f)) _entries[item.Name] = new PrefEntry(PrefKind.Float, 0, ReadFloat(f), null);
                else if (v.TryGetProperty("s", out var s)) _entries[item.Name] = new PrefEntry(PrefKind.String, 0, 0, s.GetString() ?? "");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            _entries.Clear();
            SetAside(e);
        }
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // JSON has no number for NaN or the infinities; writing one as a number would throw out of the
    // frame on every save. They go as text ("NaN", "Infinity", "-Infinity") and come back bit for bit.
    static void WriteFloat(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(FloatName, value);
        else w.WriteString("f", value.ToString(CultureInfo.InvariantCulture));
    }

    static float ReadFloat(JsonElement f) =>
        f.ValueKind == JsonValueKind.String
            ? float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : f.GetSingle();

    void SetAside(Exception cause)
    {
        var aside = $"{_path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try { File.Move(_path!, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not move it)"; }
        _log.Warning($"[Prefs] {_path} could not be read ({cause.Message}); set aside as {aside}, starting from defaults.");
    }

    enum PrefKind : byte { Int, Float, String }

    readonly record struct PrefEntry(PrefKind Kind, int Int, float Float, string? String);
}
