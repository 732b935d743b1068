using System.Diagnostics;
using System.Reflection;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Storage;

namespace Keykeepers.Platform.Tests.Storage;

/// <summary>
/// Kills a process that keeps rewriting the store, at random moments, and checks that every file
/// left behind reads back whole. The writer stores one generation number under every key per
/// round, so a file mixing generations, or going back to an older one, shows a torn write.
/// </summary>
public class PrefsCrashTests
{
    const int Kills = 100;
    const int Keys = 200;

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_file()
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        var moments = new EngineRandom(2024);
        var lastGeneration = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            using (var child = StartWriter(path))
            {
                // Half the kills land while the child starts up and reads, half while it writes.
                if (kill % 2 == 0) Assert.Equal("ready", child.StandardOutput.ReadLine());
                Thread.Sleep(moments.Range(0, 25));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            var generation = ReadWhole(path, kill);
            Assert.True(generation >= lastGeneration, $"kill {kill}: generation went back from {lastGeneration} to {generation}");
            lastGeneration = generation;
        }

        Assert.True(lastGeneration > Kills / 2, $"the writer barely wrote: generation {lastGeneration}");
        Assert.Empty(Directory.GetFiles(dir.Path, "*.unreadable-*"));
    }

    /// <summary>The file's generation, after checking every key holds that same generation.</summary>
    static int ReadWhole(string path, int kill)
    {
        if (!File.Exists(path)) return 0;
        var log = new Log { WriteToConsole = false };
        var warnings = new List<string>();
        log.Written += (level, message) => { if (level != LogLevel.Info) warnings.Add(message); };
        var prefs = new PlayerPrefs(path, log, new Time());

        Assert.True(warnings.Count == 0, $"kill {kill}: {string.Join("; ", warnings)}");
        var generation = prefs.GetInt("generation", -1);
        Assert.True(generation > 0, $"kill {kill}: no generation in a file of {prefs.Count} entries");
        Assert.Equal(1 + 3 * Keys, prefs.Count);
        for (var k = 0; k < Keys; k++)
        {
            Assert.Equal(generation, prefs.GetInt("int" + k, -1));
            Assert.Equal(generation + 0.5f, prefs.GetFloat("float" + k, -1f));
            Assert.Equal("gen " + generation + " ünïcødé", prefs.GetString("text" + k, ""));
        }
        return generation;
    }

    static Process StartWriter(string path)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(WriterPath());
        info.ArgumentList.Add(path);
        info.ArgumentList.Add(Keys.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the writer");
    }

    static string WriterPath()
    {
        var path = typeof(PrefsCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsStressPath").Value!;
        Assert.True(File.Exists(path), $"the writer was not built at {path}");
        return Path.GetFullPath(path);
    }
}
