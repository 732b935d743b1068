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

    // The probe's connection stays open for the life of the process: an X server resets when its
    // last client leaves, and a bare server (Xvfb, as xvfb-run starts it) that the probe had just
    // left was often still resetting when the window library connected a moment later, which then
    // failed to open the display and took the process down with a segmentation fault.
    static IntPtr _probe;

    static bool Answers()
    {
        try
        {
            if (_probe != IntPtr.Zero) return true;
            _probe = XOpenDisplay(IntPtr.Zero);
            return _probe != IntPtr.Zero;
        }
        // Without the X library the window library cannot open a window either.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
}
