namespace Keykeepers.Platform.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: every line goes to the console and, once a file is set, to the log file.
/// Listeners (tests, the report) see every line as it is written.
/// </summary>
public sealed class Log : IDisposable
{
    readonly object _gate = new();
    StreamWriter? _file;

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
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                    { AutoFlush = true };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"[Log] cannot open log file {path}: {e.Message}");
        }
    }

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
        lock (_gate)
        {
            if (WriteToConsole || (ProblemsToConsole && level != LogLevel.Info))
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            _file?.WriteLine($"{DateTime.UtcNow:O} {line}");
        }
        Written?.Invoke(level, message);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
