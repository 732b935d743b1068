using System.Globalization;
using System.Text;
using Keykeepers.Platform.Storage;

namespace Plexa.Services;

/// <summary>
/// Session documents not yet accepted by the backend, oldest first, one file each in
/// &lt;data&gt;/outbox (written atomically and owner-only, so a crash leaves a whole document or
/// none, and other users read none). Without a data directory, or with one that cannot be read,
/// they are kept in memory for the run (the files already there wait for a later launch). A write
/// the disk refuses (full, say) is one error: the document is kept in memory and written with the
/// next one the disk takes. Bounded: past <see cref="MaxDocuments"/> documents or
/// <see cref="MaxBytes"/> bytes the oldest are dropped, with a warning; a document over
/// <see cref="MaxDocumentBytes"/> is dropped alone, so one oversized session never costs the others.
/// At load only what the outbox itself writes is read: regular files named as it names them, never
/// a link (which could point at the settings and their tokens) nor anything else put there, and
/// no more than the caps hold, newest first.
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
    readonly Action<string> _info;
    readonly List<Entry> _entries = new();
    long _nextSequence = 1;
    // True after the disk refused a document, until one is written again.
    bool _refused;

    public sealed class Entry(string name, string json, long bytes)
    {
        /// <summary>False while the document is kept in memory only, because the disk refused it.</summary>
        public bool OnDisk { get; internal set; } = true;

        public string Name { get; } = name;

        /// <summary>The session's key as its file name carries it (made safe for a file name).</summary>
        public string SessionKey => Name.Length > 13 && Name.EndsWith(".json", StringComparison.Ordinal) ? Name[13..^5] : "";
        public string Json { get; } = json;
        public long Bytes { get; } = bytes;
    }

    public SessionOutbox(string? directory, Action<string> warn, Action<string>? error = null, Action<string>? info = null)
    {
        _directory = directory;
        _warn = warn;
        _error = error ?? warn;
        _info = info ?? (_ => { });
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
        var entry = new Entry(name, json, bytes.Length);
        if (_directory == null) return entry;
        entry.OnDisk = TryWrite(name, bytes);
        // The disk takes documents again: those it refused meanwhile go to it too.
        if (entry.OnDisk && _refused)
        {
            _refused = false;
            foreach (var kept in _entries)
                if (!kept.OnDisk && kept.Name != name) kept.OnDisk = TryWrite(kept.Name, Encoding.UTF8.GetBytes(kept.Json));
            if (!_refused) _info("[Plexa - Analytics] the outbox is written to disk again.");
        }
        return entry;
    }

    bool TryWrite(string name, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(Path.Combine(_directory!, name), bytes, ownerOnly: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per outage; the next document tries the disk again.
            if (!_refused)
                _error($"[Plexa - Analytics] could not keep session {name} on disk ({e.Message}): sessions are kept in memory until the disk takes them.");
            _refused = true;
            return false;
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
        var names = new List<string>();
        var foreign = 0;
        try
        {
            foreach (var file in Directory.EnumerateFileSystemEntries(_directory))
            {
                var name = Path.GetFileName(file);
                if (IsOwnName(name)) names.Add(name);
                // Its own temporary files are the atomic writer's to clear; anything else is not the outbox's.
                else if (!name.StartsWith('.') || !name.EndsWith(".tmp", StringComparison.Ordinal)) foreign++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error($"[Plexa - Analytics] the outbox folder cannot be read ({e.Message}): sessions are kept in memory for this run, and what it holds waits for a later launch.");
            _directory = null;
            return;
        }
        // Newest first, so what the caps keep is read and what they would drop is never read at all.
        names.Sort(StringComparer.Ordinal);
        var dropped = 0;
        for (var i = names.Count - 1; i >= 0; i--)
        {
            var path = Path.Combine(_directory, names[i]);
            var sequence = long.Parse(names[i].AsSpan(0, 12), NumberStyles.None, CultureInfo.InvariantCulture);
            _nextSequence = Math.Max(_nextSequence, sequence + 1);
            switch (LoadFile(path, names[i]))
            {
                case Loaded.NotOurs: foreign++; break;
                case Loaded.OverCaps: dropped++; break;
            }
        }
        _entries.Reverse();
        if (dropped > 0) _warn($"[Plexa - Analytics] outbox full: dropped the {dropped} oldest kept sessions.");
        if (foreign > 0) _warn($"[Plexa - Analytics] the outbox holds {foreign} entries it did not write (links, folders or other names); they are left alone and never posted.");
    }

    enum Loaded { Kept, NotOurs, OverCaps, Oversized, Unreadable }

    Loaded LoadFile(string file, string name)
    {
        try
        {
            var info = new FileInfo(file);
            // A link, even to a file the outbox wrote, is not one of its files; nor is a folder (no file
            // to FileInfo) or a special file (a pipe would block the read), which shows as empty.
            if (!info.Exists || info.LinkTarget != null || info.Attributes.HasFlag(FileAttributes.ReparsePoint) || info.Length == 0) return Loaded.NotOurs;
            if (info.Length > MaxDocumentBytes)
            {
                _warn($"[Plexa - Analytics] kept session {name} is larger than a document may be: it alone is dropped.");
                File.Delete(file);
                return Loaded.Oversized;
            }
            if (_entries.Count == MaxDocuments || Bytes + info.Length > MaxBytes)
            {
                File.Delete(file);
                return Loaded.OverCaps;
            }
            var bytes = ReadBounded(file);
            if (bytes == null) return Loaded.NotOurs;
            _entries.Add(new Entry(name, Encoding.UTF8.GetString(bytes), bytes.Length));
            Bytes += bytes.Length;
            return Loaded.Kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"[Plexa - Analytics] could not read kept session {name}: {e.Message}");
            return Loaded.Unreadable;
        }
    }

    /// <summary>The file's bytes, read up to <see cref="MaxDocumentBytes"/>; null when it holds more (it grew since it was looked at).</summary>
    static byte[]? ReadBounded(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(stream.Length, MaxDocumentBytes) + 1];
        var read = 0;
        int n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        return read == buffer.Length ? null : buffer[..read];
    }

    /// <summary>Names as <see cref="Add"/> makes them: twelve digits, a dash, a safe key, ".json".</summary>
    static bool IsOwnName(string name)
    {
        if (name.Length < 18 || !name.EndsWith(".json", StringComparison.Ordinal) || name[12] != '-') return false;
        for (var i = 0; i < 12; i++)
            if (!char.IsAsciiDigit(name[i])) return false;
        for (var i = 13; i < name.Length - 5; i++)
            if (!char.IsAsciiLetterOrDigit(name[i]) && name[i] != '-' && name[i] != '_') return false;
        return true;
    }

    /// <summary>The key as a file name may carry it.</summary>
    public static string SafeName(string key)
    {
        var safe = new StringBuilder(key.Length);
        foreach (var c in key) safe.Append(char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_');
        return safe.ToString();
    }
}
