namespace Keykeepers.Platform.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: every line goes to the console and, once a file is set, to the log file.
/// Listeners (tests, the report) see every line as it is written. A file that refuses a line (a
/// full disk) costs one error line and no torn line: the file is cut back to where the line began,
/// the lines go to the console and listeners only, and the file is tried again every
/// <see cref="RetryFileAfter"/>, so writing resumes once there is room.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>How long a log file that refused a line is left alone before it is tried again.</summary>
    public TimeSpan RetryFileAfter { get; init; } = TimeSpan.FromSeconds(5);

    readonly object _gate = new();
    FileStream? _file;
    string? _path;
    // While the file refuses lines: when it is tried again, and how many lines it has missed.
    long _retryAt;
    int _missed;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>Warnings and errors go to the console's error stream even when <see cref="WriteToConsole"/> is off.</summary>
    public bool ProblemsToConsole { get; set; }
    public event Action<LogLevel, string>? Written;

    int _warnings;
    int _errors;

    public int WarningCount => Volatile.Read(ref _warnings);

    /// <summary>Errors written so far, from any thread (the store's writer and web answers log from theirs).</summary>
    public int ErrorCount => Volatile.Read(ref _errors);

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            lock (_gate)
            {
                CloseFile();
                _path = null;
                _file = Open(path);
                _path = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"[Log] cannot open log file {path}: {e.Message}");
        }
    }

    // Unbuffered: a line the disk refused must not wait in a buffer to be written, torn, at the next flush.
    static FileStream Open(string path) => new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) Interlocked.Increment(ref _warnings);
        if (level == LogLevel.Error) Interlocked.Increment(ref _errors);
        var line = level switch
        {
            LogLevel.Warning => "WARN  " + message,
            LogLevel.Error => "ERROR " + message,
            _ => "INFO  " + message,
        };
        string? refused;
        lock (_gate)
        {
            ToConsole(level, line);
            refused = ToFile($"{DateTime.UtcNow:O} {line}\n");
        }
        Written?.Invoke(level, message);
        if (refused == null) return;
        // Told once per outage, to the console and the listeners: the file is what refused it.
        Interlocked.Increment(ref _errors);
        lock (_gate) ToConsole(LogLevel.Error, "ERROR " + refused);
        Written?.Invoke(LogLevel.Error, refused);
    }

    void ToConsole(LogLevel level, string line)
    {
        if (!WriteToConsole && !(ProblemsToConsole && level != LogLevel.Info)) return;
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }

    /// <summary>Appends one line; the text of the error line to tell when the file has just refused it.</summary>
    string? ToFile(string line)
    {
        if (_path == null) return null;
        if (_file == null)
        {
            if (System.Diagnostics.Stopwatch.GetTimestamp() < _retryAt) { _missed++; return null; }
            try { _file = Open(_path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Refused(e); }
        }
        var start = _file.Position;
        try
        {
            if (_missed > 0)
            {
                WriteLine($"{DateTime.UtcNow:O} INFO  [Log] writing again; {_missed} lines were not written while the file refused them\n");
                _missed = 0;
                start = _file.Position;
            }
            WriteLine(line);
            return null;
        }
        // A file-size limit (EFBIG) comes as an argument out of range from the runtime.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            // Cut back to the last whole line: a line the disk half took is not kept.
            try { _file.SetLength(start); }
            catch (Exception cut) when (cut is IOException or UnauthorizedAccessException) { }
            return Refused(e);
        }
    }

    void WriteLine(string line)
    {
        _file!.Write(System.Text.Encoding.UTF8.GetBytes(line));
    }

    string? Refused(Exception e)
    {
        CloseFile();
        _retryAt = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(RetryFileAfter.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        var first = _missed == 0;
        _missed++;
        return first ? $"[Log] the log file {_path} refused a line ({e.Message}); lines go to the console only until it takes them again" : null;
    }

    void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _file = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
            _path = null;
        }
    }
}
