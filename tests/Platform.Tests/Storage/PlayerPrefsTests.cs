/*
 * Checks the preference store through whole engines that share a temporary data directory, where
 * opening a second engine stands for the next run of the game. Values are set through
 * engine.Prefs, reach prefs.json by Save, by the timed save or when the engine ends, and are read
 * back by the next engine. Other tests put a damaged, marked or unreadable file in place before
 * the engine starts, because the store is read as the engine is built. Log counts tell a quiet
 * load from a reported one.
 */
using System.Globalization;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Storage;

namespace Keykeepers.Platform.Tests.Storage;

public class PlayerPrefsTests
{
    static Engine NewEngine(TempDirectory dir) => new(new EngineOptions { LogToConsole = false, DataDirectory = dir.Path });

    static string PrefsFile(TempDirectory dir) => dir.File("prefs.json");

    [Fact]
    public void Temporary_files_left_by_a_killed_write_are_removed_and_the_store_reads_the_last_whole_file()
    {
        using var dir = new TempDirectory();
        // The first engine is disposed before the leftover is planted, so the clean-up seen below
        // is the work of the second engine's start.
        using (var first = NewEngine(dir)) { first.Prefs.SetInt("A", 3); first.Prefs.Save(); }
        var leftover = dir.File(".prefs.json.4242.tmp");
        // Cut off in the middle of an entry, as a killed write would leave it; the value 3 must
        // come from prefs.json and not from here.
        File.WriteAllText(leftover, "{\"entries\":{\"A\":{\"i\":");

        using var engine = NewEngine(dir);

        Assert.Equal(3, engine.Prefs.GetInt("A"));
        Assert.False(File.Exists(leftover));
    }

    /// <summary>
    /// One bad entry condemns the whole file: where A is a good 1 and B holds "seven", A is not
    /// rescued and reads as the default 7. Valid JSON of the wrong shape, a number too large for an
    /// int and a boolean in place of a float count as unreadable too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":1}")]
    [InlineData("{\"entries\":5}")]
    [InlineData("{\"entries\":{\"A\":{\"i\":1},\"B\":{\"i\":\"seven\"}}}")]
    [InlineData("{\"entries\":{\"A\":{\"i\":1e40}}}")]
    [InlineData("{\"entries\":{\"A\":{\"f\":true}}}")]
    [InlineData("\u0000\u0001\u00ff garbage")]
    public void An_unreadable_file_is_set_aside_with_a_warning_and_defaults_are_read(string content)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(PrefsFile(dir), content);

        using var engine = NewEngine(dir);

        Assert.Equal(0, engine.Prefs.Count);
        Assert.Equal(7, engine.Prefs.GetInt("A", 7));
        Assert.Equal(1, engine.Log.WarningCount);
        Assert.False(File.Exists(PrefsFile(dir)));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.unreadable-*"));
        // The old content is moved and not lost, so it can still be examined or repaired by hand.
        Assert.Equal(content, File.ReadAllText(aside));

        engine.Prefs.SetInt("A", 1);
        engine.Prefs.Save();
        // Flush waits for the background writer. The first engine is still open, so without it the
        // second could look for the file before it is written.
        engine.Prefs.Flush();
        using var again = NewEngine(dir);
        Assert.Equal(1, again.Prefs.GetInt("A"));
        Assert.Equal(0, again.Log.WarningCount);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        using var dir = new TempDirectory();
        // The encoding puts the bytes EF BB BF before the opening brace, which a strict JSON
        // parser refuses unless they are skipped.
        File.WriteAllText(PrefsFile(dir), "{\"format\":1,\"entries\":{\"Level\":{\"i\":4}}}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        using var engine = NewEngine(dir);

        Assert.Equal(4, engine.Prefs.GetInt("Level"));
        Assert.Equal(0, engine.Log.WarningCount + engine.Log.ErrorCount);
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_untouched_and_the_run_keeps_its_preferences_in_memory()
    {
        using var dir = new TempDirectory();
        // Reading a folder fails the way a file without read permission does, even for root.
        Directory.CreateDirectory(PrefsFile(dir));
        // A file inside shows whether the folder was deleted, moved or replaced, which its mere
        // existence would not.
        File.WriteAllText(Path.Combine(PrefsFile(dir), "inside"), "kept");

        using (var engine = NewEngine(dir))
        {
            Assert.True(engine.Prefs.IsMemoryOnly);
            // A file that cannot be read is logged as an error and stays put, unlike unreadable
            // content, which gives a warning and is set aside.
            Assert.Equal(1, engine.Log.ErrorCount);
            engine.Prefs.SetInt("Level", 5);
            Assert.Equal(5, engine.Prefs.GetInt("Level"));
            // Both an explicit save and a tick long after the change must leave the path alone in
            // memory-only mode.
            engine.Prefs.Save();
            engine.Tick(1f);
        }

        Assert.Equal("kept", File.ReadAllText(Path.Combine(PrefsFile(dir), "inside")));
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void Values_persist_across_two_engines_on_the_same_data_directory()
    {
        using var dir = new TempDirectory();
        using (var first = NewEngine(dir))
        {
            first.Prefs.SetInt("LEVEL1", 4);
            first.Prefs.SetFloat("VOLUME", 0.35f);
            // Quotes need escaping in JSON, é lies outside ASCII, and the key sign takes two
            // UTF-16 units.
            first.Prefs.SetString("PSEUDO1", "Zoé \"the\" 🗝");
            first.Prefs.SetInt("GONE", 1);
            first.Prefs.DeleteKey("GONE");
            // No Save is called: quitting has to write the pending changes itself.
            first.Quit();
        }

        using var second = NewEngine(dir);

        Assert.Equal((4, 0.35f, "Zoé \"the\" 🗝"), (second.Prefs.GetInt("LEVEL1"), second.Prefs.GetFloat("VOLUME"), second.Prefs.GetString("PSEUDO1")));
        Assert.False(second.Prefs.HasKey("GONE"));
        Assert.Equal(3, second.Prefs.Count);
    }

    /// <summary>
    /// The second case stops game time, which must not hold back the save, or changes made in a
    /// paused game would stay unwritten.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_change_is_written_within_the_save_delay_on_real_time(float timeScale)
    {
        using var dir = new TempDirectory();
        using var engine = NewEngine(dir);
        engine.Time.TimeScale = timeScale;
        engine.Tick(0.1f);

        engine.Prefs.SetInt("MONEY1", 12);
        var frames = 0;
        while (!File.Exists(PrefsFile(dir)) && frames < 100)
        {
            engine.Tick(0.05f);
            // Waits for a save already handed to the writer, so that the frame counted is the one
            // that took the save and not a later one.
            engine.Prefs.Flush();
            frames++;
        }

        // The margin is just over one 0.05 s frame, since a save can fall only on a tick. The
        // lower bound also fails a store that writes at once on every change.
        Assert.InRange(frames * 0.05f, PlayerPrefs.SaveDelay - 0.06f, PlayerPrefs.SaveDelay + 0.06f);
        using var reader = NewEngine(dir);
        Assert.Equal(12, reader.Prefs.GetInt("MONEY1"));
    }

    [Fact]
    public void Reads_never_write_and_an_unchanged_value_does_not_mark_the_store_dirty()
    {
        using var dir = new TempDirectory();
        using (var engine = NewEngine(dir))
        {
            engine.Prefs.SetInt("A", 1);
            engine.Prefs.Save();
        }
        var written = File.GetLastWriteTimeUtc(PrefsFile(dir));
        // Moved back an hour, so that any rewrite shows even where file times are coarse.
        File.SetLastWriteTimeUtc(PrefsFile(dir), written.AddHours(-1));

        using var again = NewEngine(dir);
        again.Prefs.GetInt("A");
        again.Prefs.SetInt("A", 1);
        // Three seconds of frames, to give a wrongly scheduled save time to happen.
        for (var i = 0; i < 60; i++) again.Tick(0.05f);

        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(PrefsFile(dir)));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(123456.79f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1e-30f)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_round_trip_exactly(float value)
    {
        using var dir = new TempDirectory();
        using (var engine = NewEngine(dir))
        {
            engine.Prefs.SetFloat("F", value);
            // A plain neighbour, to show that a float JSON has no number for, such as NaN, does
            // not cost the other entries.
            engine.Prefs.SetInt("I", 3);
            // Lets the frame loop run with the value pending, so that an exception thrown while
            // saving is counted below.
            engine.Tick(1f);
            engine.Tick(0.1f);
            Assert.Equal(0, engine.ExceptionCount);
        }

        using var again = NewEngine(dir);

        // Compares bits because -0f and 0f are equal as floats, so a lost sign would otherwise
        // pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.Prefs.GetFloat("F")));
        Assert.Equal(3, again.Prefs.GetInt("I"));
        Assert.Equal(0, again.Log.WarningCount);
    }

    [Fact]
    public void A_comma_decimal_culture_neither_breaks_writing_nor_reading()
    {
        using var dir = new TempDirectory();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // This culture writes 1.5 as "1,5", which would break a JSON number.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using (var engine = NewEngine(dir))
            {
                engine.Prefs.SetFloat("F", 1.5f);
                engine.Prefs.SetString("S", "1,5");
            }
            // The string entry holds a comma, so "1.5" can come only from the float.
            Assert.Contains("1.5", File.ReadAllText(PrefsFile(dir)));

            using var again = NewEngine(dir);
            Assert.Equal((1.5f, "1,5"), (again.Prefs.GetFloat("F"), again.Prefs.GetString("S")));
            // The culture is put back even when an assertion fails, so that it does not leak into
            // other tests.
            Assert.Equal(0, again.Log.WarningCount);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void An_entry_read_as_another_kind_gives_the_default()
    {
        // A null path gives a store without a file. The text "12" is not parsed into a number:
        // GetInt returns its default 5.
        var prefs = new PlayerPrefs(null, new Log { WriteToConsole = false }, new Time());
        prefs.SetString("K", "12");

        Assert.Equal((5, 2.5f, "12"), (prefs.GetInt("K", 5), prefs.GetFloat("K", 2.5f), prefs.GetString("K")));
    }
}
