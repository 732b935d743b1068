using System.Globalization;
using System.Text;
using Keykeepers.Platform.Storage;

namespace Plexa.Services;

/// <summary>
/// Session documents not yet accepted by the backend, oldest first, one file each in
/// &lt;data&gt;/outbox (written atomically, so a crash leaves a whole document or none). Without a
/// data directory, or with one that cannot be read, they are kept in memory for the run (the files
/// already there wait for a later launch). Bounded: past <see cref="MaxDocuments"/> documents or
/// <see cref="MaxBytes"/> bytes the oldest are dropped, with a warning; a document over
/// <see cref="MaxDocumentBytes"/> is dropped alone, so one oversized session never costs the others.
/// </summary>
public sealed class SessionOutbox
{
    public const int MaxDocuments = 100;
    public const long MaxBytes = 5L * 1024 * 1024;

    /// <summary>The backend takes no larger body, so a bigger document could never be delivered.</summary>
    public const long MaxDocumentBytes = 1024 * 1024;
    public const string FolderName = "outbox";

    string? _directory;
    readonly Action<string> _warn;
    readonly Action<string> _error;
    readonly List<Entry> _entries = new();
    long _nextSequence = 1;

    public sealed class Entry(string name, string json, long bytes)
    {
        public string Name { get; } = name;

        /// <summary>The session's key as its file name carries it (made safe for a file name).</summary>
        public string SessionKey => Name.Length > 13 && Name.EndsWith(".json", StringComparison.Ordinal) ? Name[13..^5] : "";
        public string Json { get; } = json;
        public long Bytes { get; } = bytes;
    }

    public SessionOutbox(string? directory, Action<string> warn, Action<string>? error = null)
    {
        _directory = directory;
        _warn = warn;
        _error = error ?? warn;
        LoadKept();
    }

    public int Count => _entries.Count;
    public long Bytes { get; private set; }
    public IReadOnlyList<Entry> Entries => _entries;
    public Entry? Oldest => _entries.Count == 0 ? null : _entries[0];

    /// <summary>
    /// Keeps <paramref name="json"/> until <see cref="Remove"/>; it is on disk before this returns.
    /// Null, with a warning, for a document over <see cref="MaxDocumentBytes"/>.
    /// </summary>
    public Entry? Add(string sessionKey, string json)
    {
        var name = _nextSequence++.ToString("D12", CultureInfo.InvariantCulture) + "-" + SafeName(sessionKey) + ".json";
        var entry = Write(name, json);
        if (entry == null) return null;
        _entries.Add(entry);
        Bytes += entry.Bytes;
        EnforceBounds();
        return entry;
    }

    /// <summary>
    /// Puts <paramref name="json"/> in place of <paramref name="entry"/>, in the same file and the same
    /// place in the order; added anew when the entry has left the outbox. Null when it is too large
    /// (the old state is dropped with it).
    /// </summary>
    public Entry? Replace(Entry entry, string json)
    {
        var index = _entries.IndexOf(entry);
        if (index < 0) return Add(entry.SessionKey, json);
        var replaced = Write(entry.Name, json);
        if (replaced == null) { Remove(entry); return null; }
        _entries[index] = replaced;
        Bytes += replaced.Bytes - entry.Bytes;
        EnforceBounds();
        return _entries.Contains(replaced) ? replaced : null;
    }

    public void Remove(Entry entry)
    {
        if (!_entries.Remove(entry)) return;
        Bytes -= entry.Bytes;
        if (_directory == null) return;
        try { File.Delete(Path.Combine(_directory, entry.Name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"[Plexa - Analytics] could not remove sent session {entry.Name}: {e.Message}");
        }
    }

    Entry? Write(string name, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        if (bytes.Length > MaxDocumentBytes)
        {
            _warn($"[Plexa - Analytics] session {name} is {bytes.Length} bytes, more than the {MaxDocumentBytes} a document may hold: it alone is dropped.");
            return null;
        }
        if (_directory != null)
        {
            try { AtomicFile.WriteAllBytes(Path.Combine(_directory, name), bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _error($"[Plexa - Analytics] could not keep session {name} on disk ({e.Message}): sessions are kept in memory for this run.");
                _directory = null;
            }
        }
        return new Entry(name, json, bytes.Length);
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
        string[] files;
        try { files = Directory.GetFiles(_directory, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error($"[Plexa - Analytics] the outbox folder cannot be read ({e.Message}): sessions are kept in memory for this run, and what it holds waits for a later launch.");
            _directory = null;
            return;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files) LoadFile(file);
        EnforceBounds();
    }

    void LoadFile(string file)
    {
        try
        {
            var name = Path.GetFileName(file);
            if (new FileInfo(file).Length > MaxDocumentBytes)
            {
                _warn($"[Plexa - Analytics] kept session {name} is larger than a document may be: it alone is dropped.");
                File.Delete(file);
                return;
            }
            var bytes = File.ReadAllBytes(file);
            _entries.Add(new Entry(name, Encoding.UTF8.GetString(bytes), bytes.Length));
            Bytes += bytes.Length;
            if (long.TryParse(name.AsSpan(0, Math.Min(12, name.Length)), NumberStyles.None, CultureInfo.InvariantCulture, out var sequence))
                _nextSequence = Math.Max(_nextSequence, sequence + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"[Plexa - Analytics] could not read kept session {file}: {e.Message}");
        }
    }

    /// <summary>The key as a file name may carry it.</summary>
    public static string SafeName(string key)
    {
        var safe = new StringBuilder(key.Length);
        foreach (var c in key) safe.Append(char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_');
        return safe.ToString();
    }
}
