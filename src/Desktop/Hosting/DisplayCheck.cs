using System.Runtime.InteropServices;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened here, asked before the window library is touched: without a
/// display it fails to start and then crashes the process instead of returning.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The exit status of a run that needed a window where no display was found.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Null when a display answers; else the one line that says none was found and what to do.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        const string advice = "run with --headless to play without a window";
        if (string.IsNullOrEmpty(display)) return $"no display found (DISPLAY is not set); {advice}.";
        return Answers() ? null : $"no display found (the X display named by DISPLAY does not answer); {advice}.";
    }

    static bool Answers()
    {
        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return false;
            XCloseDisplay(connection);
            return true;
        }
        // Without the X library the window library cannot open a window either.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
}
