using System.Diagnostics;
using System.Globalization;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// What fontconfig knows about the system's fonts: a face's character coverage, and a face that
/// covers a given set of characters. Without fontconfig every answer is "unknown".
/// </summary>
public static class FontConfig
{
    const int MaxOutput = 1 << 20;

    /// <summary>The characters of face <paramref name="index"/> of <paramref name="file"/>, or null when fontconfig cannot tell.</summary>
    public static CharSet? Coverage(string file, int index = 0)
    {
        var output = Run("fc-query", ["-i", index.ToString(CultureInfo.InvariantCulture), "--format=%{charset}\n", file]);
        return output == null ? null : CharSet.Parse(output.Split('\n')[0]);
    }

    /// <summary>Fonts that hold every one of <paramref name="codepoints"/>: file, face index and coverage, in fontconfig's order.</summary>
    public static List<(string File, int Index, CharSet Chars)> Covering(IReadOnlyCollection<int> codepoints)
    {
        var found = new List<(string, int, CharSet)>();
        if (codepoints.Count == 0) return found;
        var pattern = ":charset=" + string.Join(' ', codepoints.Select(c => c.ToString("x", CultureInfo.InvariantCulture)));
        var output = Run("fc-list", ["--format=%{file}|%{index}|%{charset}\n", pattern]);
        if (output == null) return found;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('|');
            if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) continue;
            var ext = Path.GetExtension(parts[0]).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf" or ".ttc") || !File.Exists(parts[0])) continue;
            found.Add((parts[0], index, CharSet.Parse(parts[2])));
        }
        // Single-face files first: they need no unpacking, then the smaller collections.
        found.Sort((a, b) => Rank(a.Item1).CompareTo(Rank(b.Item1)));
        return found;
    }

    /// <summary>The file fontconfig picks for a family name such as "sans", or null.</summary>
    public static string? Match(string family)
    {
        var file = Run("fc-match", ["--format=%{file}", family])?.Trim();
        return string.IsNullOrEmpty(file) || !File.Exists(file) ? null : file;
    }

    static long Rank(string file)
    {
        var collection = file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? 1L << 40 : 0;
        try { return collection + new FileInfo(file).Length; }
        catch (IOException) { return long.MaxValue; }
    }

    static string? Run(string program, string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process == null) return null;
            _ = process.StandardError.ReadToEndAsync();
            var buffer = new char[MaxOutput];
            var read = process.StandardOutput.ReadBlock(buffer, 0, buffer.Length);
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            return process.ExitCode == 0 ? new string(buffer, 0, read) : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
