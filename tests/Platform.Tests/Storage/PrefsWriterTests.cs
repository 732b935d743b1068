using System.Buffers;
using System.Globalization;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Storage;

namespace Keykeepers.Platform.Tests.Storage;

/// <summary>
/// Saves are written by a background writer: in the order they were taken, the last one winning,
/// and on disk by the time a pause or quit returns.
/// </summary>
public class PrefsWriterTests
{
    static Engine NewEngine(TempDirectory dir) => new(new EngineOptions { LogToConsole = false, DataDirectory = dir.Path });

    [Fact]
    public void A_reader_watching_the_file_never_sees_an_older_save_after_a_newer_one_and_the_last_one_stays()
    {
        using var dir = new TempDirectory();
        using var engine = NewEngine(dir);
        var path = dir.File("prefs.json");
        var seen = new List<int>();
        var stop = false;
        // Reads the file as any outside reader would; a store opened on it would clear the writer's temporary files.
        var reader = new Thread(() =>
        {
            // One more read after the stop, so a reader thread that the scheduler started late still sees the file.
            while (true)
            {
                var last = Volatile.Read(ref stop);
                if (File.Exists(path))
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
                    seen.Add(doc.RootElement.GetProperty("entries").GetProperty("generation").GetProperty("i").GetInt32());
                }
                if (last) break;
            }
        });
        reader.Start();

        for (var generation = 1; generation <= 400; generation++)
        {
            engine.Prefs.SetInt("generation", generation);
            engine.Prefs.SetString("padding", new string('x', generation % 50 * 40));
            engine.Prefs.Save();
        }
        engine.Prefs.Flush();
        Volatile.Write(ref stop, true);
        reader.Join();

        Assert.NotEmpty(seen);
        Assert.DoesNotContain(-1, seen);
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"read {seen[i]} after {seen[i - 1]}");
        using var after = NewEngine(dir);
        Assert.Equal(400, after.Prefs.GetInt("generation"));
    }

    /// <summary>Snapshots taken while the writer still looks for more, and after it has gone to sleep, are all written, the last one staying.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(60_000)]
    public void A_snapshot_reaches_the_disk_whether_the_writer_polls_or_sleeps(int pollSpellMs)
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        using (var writer = new PrefsWriter(path, TimeSpan.FromMilliseconds(pollSpellMs)))
        {
            for (var i = 1; i <= 3; i++)
            {
                writer.Submit(i, WriteNumber);
                Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
                Assert.Equal(i.ToString(CultureInfo.InvariantCulture), File.ReadAllText(path));
                // Long enough for a writer with no spell to have gone back to sleep.
                Thread.Sleep(20);
            }
            writer.Submit(4, WriteNumber);
        }
        // Disposing waits for the snapshot taken last.
        Assert.Equal("4", File.ReadAllText(path));
    }

    static void WriteNumber(int n, IBufferWriter<byte> buffer) => buffer.Write(System.Text.Encoding.UTF8.GetBytes(n.ToString(CultureInfo.InvariantCulture)));

    public enum Ending { Pause, Quit, Dispose }

    [Theory]
    [InlineData(Ending.Pause)]
    [InlineData(Ending.Quit)]
    [InlineData(Ending.Dispose)]
    public void The_change_is_on_disk_when_a_pause_or_quit_returns(Ending ending)
    {
        using var dir = new TempDirectory();
        var engine = NewEngine(dir);
        engine.Prefs.SetString("PSEUDO1", "Zoé");
        switch (ending)
        {
            case Ending.Pause: engine.Pause(true); break;
            case Ending.Quit: engine.Quit(); break;
            default: engine.Dispose(); break;
        }

        var onDisk = new PlayerPrefs(dir.File("prefs.json"), new Log { WriteToConsole = false }, new Time());
        Assert.Equal("Zoé", onDisk.GetString("PSEUDO1"));
        engine.Dispose();
    }

    [Fact]
    public void A_write_that_fails_is_reported_once_on_the_saving_thread_and_the_game_goes_on()
    {
        using var dir = new TempDirectory();
        // The data directory is taken by a file: no store can be written under it.
        var blocked = dir.File("blocked");
        File.WriteAllText(blocked, "");
        using var engine = new Engine(new EngineOptions { LogToConsole = false, DataDirectory = blocked });
        var warnings = new List<(int Thread, string Message)>();
        engine.Log.Written += (level, message) => { if (level == LogLevel.Warning) warnings.Add((Environment.CurrentManagedThreadId, message)); };

        engine.Prefs.SetInt("A", 1);
        engine.Prefs.Save();
        engine.Prefs.Flush();
        engine.Tick(0.1f);

        var warning = Assert.Single(warnings);
        Assert.Equal(Environment.CurrentManagedThreadId, warning.Thread);
        Assert.Contains("[Prefs] could not write", warning.Message);
        Assert.Equal(1, engine.Prefs.GetInt("A"));
    }
}
