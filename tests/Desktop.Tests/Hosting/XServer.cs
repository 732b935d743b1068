using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Keykeepers.Desktop.Tests;

/// <summary>
/// A virtual X server of its own for one test, and xdotool to send it real input: the events
/// reach the game through the server exactly as a player's mouse and keys do.
/// </summary>
public sealed class XServer : IDisposable
{
    readonly Process _server;
    readonly ITestOutputHelper _output;

    public string Display { get; }

    public XServer(ITestOutputHelper output, string screen = "1280x1400")
    {
        _output = output;
        var start = new ProcessStartInfo(XEventsFactAttribute.Xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        // The server writes its display number once it listens.
        var line = _server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        Display = ":" + int.Parse(line!.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>The game in a window on this server.</summary>
    public GameProcess Game(params string[] args) => new(new Dictionary<string, string> { ["DISPLAY"] = Display }, args);

    /// <summary>Runs xdotool with these arguments; its output, trimmed.</summary>
    public string Tool(params string[] args)
    {
        var start = new ProcessStartInfo(XEventsFactAttribute.Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var tool = Process.Start(start)!;
        var stdout = tool.StandardOutput.ReadToEndAsync();
        var stderr = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(60_000)) tool.Kill();
        var error = stderr.GetAwaiter().GetResult();
        if (error.Length > 0) _output.WriteLine($"xdotool {string.Join(' ', args)}: {error}");
        return stdout.GetAwaiter().GetResult().Trim();
    }

    /// <summary>The game's window once it shows, waiting for it as long as a loaded machine may need.</summary>
    public string WaitForWindow() => Tool("search", "--sync", "--onlyvisible", "--name", "Keykeepers").Split('\n')[0];

    /// <summary>The window's place and size on the screen.</summary>
    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var values = new Dictionary<string, int>();
        foreach (var line in Tool("getwindowgeometry", "--shell", window).Split('\n'))
        {
            var eq = line.IndexOf('=');
            if (eq > 0 && int.TryParse(line[(eq + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) values[line[..eq]] = v;
        }
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(10_000);
        _server.Dispose();
    }
}
