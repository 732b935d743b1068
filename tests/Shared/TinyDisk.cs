using System.Diagnostics;

namespace Keykeepers.Tests.Shared;

/// <summary>
/// A real full disk for a test: a 1 MiB tmpfs mounted on a fresh folder, which <see cref="Fill"/>
/// fills to the last byte and <see cref="Free"/> empties again. Mounting needs root (or the right
/// capability); <see cref="Unavailable"/> says why it cannot be had here, for a test to skip on.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    const string FillerName = "zz-filler";
    static readonly Lazy<string?> WhyUnavailable = new(Probe);

    public string Path { get; } = Directory.CreateTempSubdirectory("keykeepers-tinydisk-").FullName;

    /// <summary>Null where a tmpfs can be mounted, else the reason it cannot.</summary>
    public static string? Unavailable => WhyUnavailable.Value;

    public TinyDisk(int kibibytes = 1024)
    {
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kibibytes}k", "tmpfs", Path)) return;
        Directory.Delete(Path);
        throw new InvalidOperationException("cannot mount a tmpfs on " + Path);
    }

    /// <summary>Writes a filler file until the disk refuses another byte.</summary>
    public void Fill()
    {
        // Unbuffered: a refused block is not kept to be written again at the close.
        using var filler = new FileStream(System.IO.Path.Combine(Path, FillerName), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) { filler.Write(block); filler.Flush(); }
        }
        catch (IOException) { }
        // The last partial block too, byte by byte, so not even a short line fits.
        try
        {
            while (true) { filler.Write(block, 0, 1); filler.Flush(); }
        }
        catch (IOException) { }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, FillerName));

    /// <summary>Every file the disk holds but the filler, with its size.</summary>
    public (string Name, long Bytes)[] Files() =>
        Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories)
            .Where(f => System.IO.Path.GetFileName(f) != FillerName)
            .Select(f => (System.IO.Path.GetRelativePath(Path, f), new FileInfo(f).Length))
            .ToArray();

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs is a Linux thing";
        try
        {
            using var disk = new TinyDisk(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "cannot mount a tmpfs here (needs root): " + e.Message;
        }
    }

    static bool Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}

/// <summary>A test on a real full disk (<see cref="TinyDisk"/>): skipped, with the reason, where none can be mounted.</summary>
public sealed class TinyDiskFactAttribute : FactAttribute
{
    public TinyDiskFactAttribute()
    {
        if (TinyDisk.Unavailable is { } why) Skip = why;
    }
}
