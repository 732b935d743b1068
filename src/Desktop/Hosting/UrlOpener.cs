using System.Diagnostics;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Carries out the game's requests to open a web page. A person at the window gets the desktop's
/// browser; a headless or bot-played run never starts one: the address is logged and counted instead.
/// </summary>
public sealed class UrlOpener
{
    readonly Engine _engine;
    readonly bool _browser;

    /// <summary>The addresses asked for in this run, in order.</summary>
    public List<string> Requested { get; } = new();

    public UrlOpener(Engine engine, DesktopOptions options)
    {
        _engine = engine;
        _browser = !options.Headless && !options.Autoplay;
        engine.Application.UrlOpened += Open;
    }

    void Open(string url)
    {
        Requested.Add(url);
        var shown = url.Length > 200 ? url[..200] + "…" : url;
        if (!_browser)
        {
            _engine.Log.Info($"[Desktop] URL to open: {shown} (no browser in this run)");
            return;
        }
        _engine.Log.Info($"[Desktop] opening {shown} in the browser");
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // One argument, never a shell line: the address came from the network.
            start.ArgumentList.Add(url);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _engine.Log.Warning($"[Desktop] no browser could be started ({e.Message})");
        }
    }
}
