using System.Globalization;

namespace Keykeepers.Platform.Sdks.Attribution;

/// <summary>
/// What the attribution stand-ins were asked, one line per request, readable by a person:
/// "2026-12-24T01:02:03Z [install-tracker] start environment=production". Kept in memory (the
/// last <see cref="MaxLines"/> lines) and, with a data directory, in a file that never grows past
/// <see cref="MaxBytes"/>: when it would, its older half is dropped.
/// </summary>
public sealed class AttributionLog
{
    public const string FileName = "attribution.log";
    public const int MaxLines = 500;
    public const long MaxBytes = 64 * 1024;

    readonly List<string> _lines = new();
    readonly string? _path;
    readonly Action<string> _warn;
    bool _failed;

    public AttributionLog(string? dataDirectory, Action<string> warn)
    {
        _path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        _warn = warn;
    }

    public IReadOnlyList<string> Lines => _lines;
    public string? FilePath => _path;

    public void Write(string speaker, string what)
    {
        var line = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss'Z'", CultureInfo.InvariantCulture) + " [" + speaker + "] " + what;
        _lines.Add(line);
        if (_lines.Count > MaxLines) _lines.RemoveRange(0, _lines.Count - MaxLines);
        Append(line);
    }

    public bool Contains(string part)
    {
        foreach (var line in _lines)
            if (line.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }

    void Append(string line)
    {
        if (_path == null || _failed) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var info = new FileInfo(_path);
            if (info.Exists && info.Length + line.Length + 1 > MaxBytes) KeepNewerHalf();
            File.AppendAllText(_path, line + "\n");
        }
        // A file-size limit (EFBIG) comes as an argument out of range from the runtime.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            // One warning, then memory only: a log must never be the reason the game stumbles.
            _failed = true;
            _warn($"[Attribution] cannot write {FileName} ({e.Message}); keeping the log in memory only.");
        }
    }

    void KeepNewerHalf()
    {
        var lines = File.ReadAllLines(_path!);
        var keep = lines.Skip(lines.Length / 2).ToArray();
        File.WriteAllLines(_path!, keep);
    }
}
