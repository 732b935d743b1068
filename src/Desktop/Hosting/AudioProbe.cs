namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Whether opening an audio device is worth trying. On Linux a machine with no sound card and no
/// sound server (a CI box, a container) would only make the audio library print pages of errors,
/// so the host looks for a PCM device, a PulseAudio/PipeWire socket or an ALSA setup of the user's first.
/// </summary>
public static class AudioProbe
{
    public static bool LooksAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        // A hand-written ALSA setup (a USB card, a network sink, a null sink for checks) counts as a device.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try { return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
