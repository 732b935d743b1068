using System.Text.Json;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Storage;
using Keykeepers.Tests.Shared;

namespace Keykeepers.Platform.Tests.Storage;

/// <summary>
/// The engine's writers on a real full disk (a 1 MiB tmpfs, filled to the last byte): each says so
/// in one line, keeps nothing half-written (no torn line, no temporary file), and writes again once
/// there is room. Where no tmpfs can be mounted these skip; the game's own run under a file-size
/// limit (the desktop tests) covers the same writers everywhere.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    readonly TinyDisk? _disk = TinyDisk.Unavailable == null ? new TinyDisk() : null;
    TinyDisk Disk => _disk!;

    public void Dispose() => _disk?.Dispose();

    [TinyDiskFact]
    public void A_whole_file_write_on_a_full_disk_fails_leaving_the_old_file_and_no_temporary_one()
    {
        var path = Path.Combine(Disk.Path, "state.json");
        AtomicFile.WriteAllText(path, "{\"old\":true}");
        Disk.Fill();

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "{\"new\":\"" + new string('x', 8192) + "\"}"));

        Assert.Equal([("state.json", 12L)], Disk.Files());
        Assert.Equal("{\"old\":true}", File.ReadAllText(path));
    }

    [TinyDiskFact]
    public void The_log_tells_once_keeps_only_whole_lines_and_writes_again_when_there_is_room()
    {
        var path = Path.Combine(Disk.Path, "logs", "game.log");
        using var log = new Log { WriteToConsole = false, RetryFileAfter = TimeSpan.Zero };
        var errors = new List<string>();
        log.Written += (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        log.OpenFile(path);
        log.Info("before the disk filled");
        Disk.Fill();

        for (var i = 0; i < 50; i++) log.Info("a long line that does not fit " + new string('x', 200) + i);

        var error = Assert.Single(errors);
        Assert.Contains("refused", error);
        // The file's last page may take a few lines more; whatever it took is whole lines.
        var kept = File.ReadAllText(path);
        Assert.EndsWith("\n", kept);
        var written = kept.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("before the disk filled", written[0]);
        Assert.All(written.Skip(1), l => Assert.Matches(@"^\S+Z INFO  a long line that does not fit x{200}\d+$", l));
        Assert.True(written.Length < 50);

        Disk.Free();
        log.Info("after the disk was freed");

        var lines = File.ReadAllLines(path);
        Assert.Equal(written.Length + 2, lines.Length);
        Assert.Contains($"{50 - (written.Length - 1)} lines were not written", lines[^2]);
        Assert.EndsWith("after the disk was freed", lines[^1]);
        Assert.Single(errors);
    }

    [TinyDiskFact]
    public void The_preferences_warn_once_keep_their_values_and_are_written_once_there_is_room()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, DataDirectory = Disk.Path });
        var problems = new List<string>();
        var infos = new List<string>();
        engine.Log.Written += (level, message) =>
        {
            if (level != LogLevel.Info) problems.Add(message);
            else if (message.StartsWith("[Prefs]", StringComparison.Ordinal)) infos.Add(message);
        };
        var prefs = engine.Prefs;
        prefs.SetInt("LEVEL", 1);
        prefs.Save();
        prefs.Flush();
        Disk.Fill();

        for (var level = 2; level <= 5; level++)
        {
            prefs.SetString("NAME", new string('n', 4096) + level);
            prefs.SetInt("LEVEL", level);
            prefs.Save();
            prefs.Flush();
            engine.Tick(0.1f);
        }

        var problem = Assert.Single(problems);
        Assert.Contains("could not write", problem);
        Assert.Equal(5, prefs.GetInt("LEVEL"));
        Assert.Equal(["device.id", "prefs.json"], Disk.Files().Select(f => f.Name).Order());
        Assert.Equal(1, Stored(Disk.Path)["LEVEL"].GetProperty("i").GetInt32());

        Disk.Free();
        // No change is needed for the refused state to be written: the store tries again by itself.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            engine.Tick(0.1f);
            return Stored(Disk.Path)["LEVEL"].GetProperty("i").GetInt32() == 5 && infos.Count > 0;
        }, TimeSpan.FromSeconds(PlayerPrefs.RetryDelay * 3)));
        Assert.Contains("written again", Assert.Single(infos));
        Assert.Single(problems);
    }

    static Dictionary<string, JsonElement> Stored(string dataDirectory)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataDirectory, "prefs.json")));
        return doc.RootElement.GetProperty("entries").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }
}
