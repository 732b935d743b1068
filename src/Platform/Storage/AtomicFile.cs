namespace Keykeepers.Platform.Storage;

/// <summary>Whole-file writes that a crash cannot tear: temporary file, flush to disk, rename over.</summary>
public static class AtomicFile
{
    /// <param name="ownerOnly">The file is created readable and writable by its owner only (secrets), never wider for a moment.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        // One temporary name per process and thread: two stores' writers never share one.
        var temp = Path.Combine(directory, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // A leftover temporary file keeps the mode it was made with; it must be made afresh.
        if (ownerOnly) File.Delete(temp);
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            // A full disk lets the temporary file be made and then refuses its bytes: what was made
            // is removed, so a failed write leaves the old file and nothing beside it.
            TryDelete(temp);
            // The runtime reports a file-size limit (EFBIG) as an argument out of range; it is the disk's refusal all the same.
            if (e is ArgumentOutOfRangeException) throw new IOException("the file system refused the file's size: " + e.Message, e);
            throw;
        }
    }

    /// <summary>Deletes temporary files that a write killed half-way left beside <paramref name="path"/>.</summary>
    public static void RemoveLeftovers(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(directory)) return;
        foreach (var leftover in Directory.EnumerateFiles(directory, $".{Path.GetFileName(path)}.*.tmp")) TryDelete(leftover);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void WriteAllText(string path, string text, bool ownerOnly = false) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), ownerOnly);
}
