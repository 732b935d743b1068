using System.Diagnostics;

namespace Keykeepers.Desktop.Tests;

/// <summary>The real game executable in a child process, its output drained as it comes.</summary>
public sealed class GameProcess : IDisposable
{
    readonly List<string> _stdout = new();
    readonly List<string> _stderr = new();

    public Process Process { get; }

    public GameProcess(params string[] args) : this(null, args, null) { }

    /// <summary>The game with these variables set in its environment (a display of its own, a language).</summary>
    public GameProcess(IReadOnlyDictionary<string, string> environment, params string[] args) : this(null, args, environment) { }

    GameProcess(int? fileSizeLimitKib, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Keykeepers.Desktop.dll");
        var start = new ProcessStartInfo(fileSizeLimitKib == null ? "dotnet" : "bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (fileSizeLimitKib is { } limit)
        {
            // A write past the limit fails as on a full disk (the signal it would raise is ignored);
            // the runtime's double-mapped code pages need a file that grows, so they are left off.
            foreach (var a in new[] { "-c", $"trap '' XFSZ; ulimit -f {limit}; exec dotnet \"$@\"", "bash" }) start.ArgumentList.Add(a);
            start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        }
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null) foreach (var (name, value) in environment) start.Environment[name] = value;
        Process = Process.Start(start)!;
        // Drained so a chatty run never blocks on a full pipe.
        Process.OutputDataReceived += (_, line) => { if (line.Data != null) lock (_stdout) _stdout.Add(line.Data); };
        Process.ErrorDataReceived += (_, line) => { if (line.Data != null) lock (_stderr) _stderr.Add(line.Data); };
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    /// <summary>The game with no file of its own able to grow past <paramref name="kib"/> KiB: a full disk that needs no root.</summary>
    public static GameProcess UnderFileSizeLimit(int kib, params string[] args) => new(kib, args);

    public string[] Stdout { get { lock (_stdout) return _stdout.ToArray(); } }
    public string[] Stderr { get { lock (_stderr) return _stderr.ToArray(); } }

    /// <summary>
    /// Waits for the exit (and the last output lines); false, with the process killed, after
    /// <paramref name="seconds"/>. A run ends on its own frame count, and a loaded machine draws a
    /// window's frames a few a second: the default bound catches only a game that hangs.
    /// </summary>
    public bool Exit(int seconds = 600)
    {
        if (Process.WaitForExit(seconds * 1000)) { Process.WaitForExit(); return true; }
        Process.Kill(entireProcessTree: true);
        return false;
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
