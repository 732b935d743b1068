/*
 * Keeps a list of documents in memory and mirrors each to a file, so that unsent ones outlive the
 * process. The constructor reloads the files in name order, Add appends and writes, and Remove
 * takes a document out of both places. File names begin with a growing sequence number, which
 * carries the order over to the next launch. Add and the reload both end in EnforceBounds, which
 * drops from the front through Remove.
 */
using System.Globalization;
using System.Text;
using Keykeepers.Platform.Storage;

namespace Keykeepers.Sdk.Services;

/// <summary>
/// Session documents not yet accepted by the backend, oldest first, one file each in
/// &lt;data&gt;/outbox (written atomically, so a crash leaves a whole document or none). Without a
/// data directory they are kept in memory for the run. Bounded: past <see cref="MaxDocuments"/>
/// documents or <see cref="MaxBytes"/> bytes the oldest are dropped, with a warning.
/// </summary>
public sealed class SessionOutbox
{
    public const int MaxDocuments = 100;
    public const long MaxBytes = 5L * 1024 * 1024;
    public const string FolderName = "outbox";

    readonly string? _directory;
    readonly Action<string> _warn;
    readonly List<Entry> _entries = new();
    /// <summary>
    /// Number for the next file name; LoadFile raises it above those of the kept files, so new
    /// documents sort after them.
    /// </summary>
    long _nextSequence = 1;

    public sealed class Entry(string name, string json, long bytes)
    {
        public string Name { get; } = name;
        public string Json { get; } = json;
        /// <summary>
        /// UTF-8 length, as on disk; it can exceed Json.Length.
        /// </summary>
        public long Bytes { get; } = bytes;
    }

    public SessionOutbox(string? directory, Action<string> warn)
    {
        _directory = directory;
        _warn = warn;
        LoadKept();
    }

    public int Count => _entries.Count;
    /// <summary>
    /// Sum of the entries' Bytes; Add, LoadFile and Remove keep it in step with the list.
    /// </summary>
    public long Bytes { get; private set; }
    public IReadOnlyList<Entry> Entries => _entries;
    public Entry? Oldest => _entries.Count == 0 ? null : _entries[0];

    /// <summary>Keeps <paramref name="json"/> until <see cref="Remove"/>; it is on disk before this returns.</summary>
    public Entry Add(string sessionKey, string json)
    {
        // Twelve digits with leading zeros make text order equal number order: 000000000009 sorts
        // before 000000000010.
        var name = _nextSequence++.ToString("D12", CultureInfo.InvariantCulture) + "-" + SafeName(sessionKey) + ".json";
        var bytes = Encoding.UTF8.GetBytes(json);
        var entry = new Entry(name, json, bytes.Length);
        if (_directory != null)
        {
            try { AtomicFile.WriteAllBytes(Path.Combine(_directory, name), bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _warn($"[Plexa - Analytics] could not keep session {name} on disk ({e.Message}); it is kept for this run only.");
            }
        }
        _entries.Add(entry);
        Bytes += entry.Bytes;
        // A document larger than MaxBytes by itself is dropped here too, so the returned entry may
        // no longer be in the list.
        EnforceBounds();
        return entry;
    }

    public void Remove(Entry entry)
    {
        // The bounds may have dropped an entry while its post was under way; its bytes must not be
        // subtracted twice.
        if (!_entries.Remove(entry)) return;
        Bytes -= entry.Bytes;
        if (_directory == null) return;
        // If the file cannot be deleted, the next launch loads it and the document is posted
        // again.
        try { File.Delete(Path.Combine(_directory, entry.Name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"[Plexa - Analytics] could not remove sent session {entry.Name}: {e.Message}");
        }
    }

    void EnforceBounds()
    {
        while (_entries.Count > MaxDocuments || (Bytes > MaxBytes && _entries.Count > 0))
        {
            var oldest = _entries[0];
            _warn($"[Plexa - Analytics] outbox full ({_entries.Count} documents, {Bytes} bytes): dropped the oldest session {oldest.Name}.");
            Remove(oldest);
        }
    }

    void LoadKept()
    {
        if (_directory == null || !Directory.Exists(_directory)) return;
        var files = Directory.GetFiles(_directory, "*.json");
        // GetFiles promises no order, and the list must start with the oldest.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files) LoadFile(file);
        EnforceBounds();
    }

    void LoadFile(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            var name = Path.GetFileName(file);
            _entries.Add(new Entry(name, Encoding.UTF8.GetString(bytes), bytes.Length));
            Bytes += bytes.Length;
            // 000000000041-ab.json raises the next number to 42. A name that does not start with a
            // number is still loaded but leaves the counter alone.
            if (long.TryParse(name.AsSpan(0, Math.Min(12, name.Length)), NumberStyles.None, CultureInfo.InvariantCulture, out var sequence))
                _nextSequence = Math.Max(_nextSequence, sequence + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"[Plexa - Analytics] could not read kept session {file}: {e.Message}");
        }
    }

    static string SafeName(string key)
    {
        var safe = new StringBuilder(key.Length);
        // A GUID passes unchanged, while a/b becomes a_b, so a key cannot add a folder to the
        // path.
        foreach (var c in key) safe.Append(char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_');
        return safe.ToString();
    }
}
