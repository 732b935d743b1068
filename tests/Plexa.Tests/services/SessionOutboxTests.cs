/*
 * Exercises SessionOutbox, an ordered store of JSON documents that keeps one file for each in a
 * folder. Tests change it through Add, Replace and Remove, then compare its entries with the files
 * on disk; opening a second outbox on the same folder plays the part of a restart. Messages are
 * collected through the callbacks given to the constructor, so tests pin how often the outbox
 * reports as well as what it keeps. The cases cover order, size limits, entries it did not write,
 * and folders or disks that refuse a write.
 */
using System.Diagnostics;
using Keykeepers.Tests.Shared;
using Plexa.Services;

namespace Plexa.Tests.Services;

public sealed class SessionOutboxTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "keykeepers-sdk-tests", Guid.NewGuid().ToString("N"), "outbox");
    readonly List<string> _warnings = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Documents_survive_a_restart_oldest_first_and_new_ones_follow_them()
    {
        var outbox = new SessionOutbox(_dir, _warnings.Add);
        outbox.Add("a", "{\"n\":1}");
        outbox.Add("b", "{\"n\":2}");
        outbox.Remove(outbox.Oldest!);
        // Loads from the files alone: "a" must be gone because Remove deleted its file, and "c"
        // must be numbered after the surviving "b".
        var reopened = new SessionOutbox(_dir, _warnings.Add);
        reopened.Add("c", "{\"n\":3}");
        Assert.Equal(["{\"n\":2}", "{\"n\":3}"], reopened.Entries.Select(e => e.Json));
        Assert.Equal(2, Directory.GetFiles(_dir, "*.json").Length);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Past_a_hundred_documents_the_oldest_is_dropped_with_a_warning()
    {
        var outbox = new SessionOutbox(_dir, _warnings.Add);
        // The <= adds one document more than the limit, numbered 0 to 100, so number 0 is pushed
        // out and 1 becomes the oldest.
        for (var i = 0; i <= SessionOutbox.MaxDocuments; i++) outbox.Add("k" + i, "{\"i\":" + i + "}");
        Assert.Equal(SessionOutbox.MaxDocuments, outbox.Count);
        Assert.Equal("{\"i\":1}", outbox.Oldest!.Json);
        Assert.Equal(SessionOutbox.MaxDocuments, Directory.GetFiles(_dir, "*.json").Length);
        Assert.Single(_warnings);
    }

    [Fact]
    public void Past_five_mebibytes_the_oldest_documents_are_dropped()
    {
        var outbox = new SessionOutbox(_dir, _warnings.Add);
        // Exactly 1 MiB with its two quotes. Five of them fit; the sixth and seventh each push out
        // the oldest, which gives two warnings.
        var big = "\"" + new string('x', 1024 * 1024 - 2) + "\"";
        for (var i = 0; i < 7; i++) outbox.Add("k" + i, big);
        Assert.Equal(5, outbox.Count);
        Assert.True(outbox.Bytes <= SessionOutbox.MaxBytes);
        Assert.Equal(2, _warnings.Count);
    }

    [Fact]
    public void Without_a_data_directory_documents_are_kept_in_memory()
    {
        // With no folder the outbox still counts, orders and removes documents, and its byte total
        // must return to zero.
        var outbox = new SessionOutbox(null, _warnings.Add);
        outbox.Add("a", "{}");
        Assert.Equal(1, outbox.Count);
        outbox.Remove(outbox.Oldest!);
        Assert.Equal(0, outbox.Bytes);
    }

    [Fact]
    public void An_oversized_document_is_dropped_alone_with_a_warning()
    {
        var outbox = new SessionOutbox(_dir, _warnings.Add);
        outbox.Add("a", "{\"n\":1}");
        outbox.Add("b", "{\"n\":2}");
        // The two quotes bring this to two bytes over the limit for one document.
        var huge = "\"" + new string('x', (int)SessionOutbox.MaxDocumentBytes) + "\"";

        Assert.Null(outbox.Add("huge", huge));
        // A refused replacement also takes out the entry it was meant to replace, file included,
        // so only "a" is left.
        Assert.Null(outbox.Replace(outbox.Entries[1], huge));

        Assert.Equal(["{\"n\":1}"], outbox.Entries.Select(e => e.Json));
        Assert.Single(Directory.GetFiles(_dir, "*.json"));
        Assert.Equal(2, _warnings.Count);
        Assert.All(_warnings, w => Assert.Contains("alone is dropped", w));
    }

    [Fact]
    public void An_oversized_file_left_in_the_folder_is_dropped_alone_at_load()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "000000000001-a.json"), "{\"n\":1}");
        // One byte over the limit. The load must skip it and go on to the file after it.
        File.WriteAllText(Path.Combine(_dir, "000000000002-big.json"), new string('x', (int)SessionOutbox.MaxDocumentBytes + 1));
        File.WriteAllText(Path.Combine(_dir, "000000000003-c.json"), "{\"n\":3}");

        var outbox = new SessionOutbox(_dir, _warnings.Add);

        Assert.Equal(["{\"n\":1}", "{\"n\":3}"], outbox.Entries.Select(e => e.Json));
        Assert.Single(_warnings);
    }

    [Fact]
    public void A_replaced_document_keeps_its_file_and_its_place()
    {
        var outbox = new SessionOutbox(_dir, _warnings.Add);
        var open = outbox.Add("open-key", "{\"v\":1}")!;
        outbox.Add("later", "{\"later\":1}");
        // Replace returns a new entry under the old name and key. Keeping the name keeps the
        // place, since a reopened outbox orders its entries by file name.
        var replaced = outbox.Replace(open, "{\"v\":22}")!;

        Assert.Equal((open.Name, "open-key"), (replaced.Name, replaced.SessionKey));
        Assert.Equal(["{\"v\":22}", "{\"later\":1}"], new SessionOutbox(_dir, _warnings.Add).Entries.Select(e => e.Json));
        // The new text is one byte longer than the old, so a total that was not adjusted would be
        // off by one.
        Assert.Equal(outbox.Entries.Sum(e => e.Bytes), outbox.Bytes);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_sessions_in_memory_with_one_error()
    {
        // A file where the folder should be fails every write, whoever runs the test.
        Directory.CreateDirectory(Path.GetDirectoryName(_dir)!);
        File.WriteAllText(_dir, "in the way");
        var errors = new List<string>();
        var outbox = new SessionOutbox(_dir, _warnings.Add, errors.Add);

        for (var i = 0; i < 3; i++) outbox.Add("k" + i, "{}");

        Assert.Equal(3, outbox.Count);
        // Three writes fail but the error is reported once, and no document is dropped, hence no
        // warnings.
        Assert.Single(errors);
        Assert.Empty(_warnings);
        Assert.Equal("in the way", File.ReadAllText(_dir));
        // Dispose deletes _dir only when it is a directory, so the blocking file is removed here.
        File.Delete(_dir);
    }

    const string Settings = "{\"SDK_KEY\":\"secret-token-123\"}";

    /// <summary>Puts one entry the outbox did not write into its folder, beside the settings file it may point at.</summary>
    void PlantForeign(string kind)
    {
        var settings = Path.Combine(Path.GetDirectoryName(_dir)!, "local.settings.json");
        File.WriteAllText(settings, Settings);
        // This name has the outbox's own form, twelve digits, a dash and a key, so only the kind
        // of entry can rule it out.
        var ours = Path.Combine(_dir, "000000000002-planted.json");
        switch (kind)
        {
            case "link named like a session": File.CreateSymbolicLink(ours, settings); break;
            case "link to a session it wrote":
                File.WriteAllText(Path.Combine(_dir, "000000000003-real.json"), "{\"n\":3}");
                // The target is a valid session and is loaded under its own name; following the
                // link as well would queue it twice.
                File.CreateSymbolicLink(ours, Path.Combine(_dir, "000000000003-real.json"));
                break;
            case "link with another name": File.CreateSymbolicLink(Path.Combine(_dir, "local.settings.json"), settings); break;
            case "file with another name": File.WriteAllText(Path.Combine(_dir, "local.settings.json"), Settings); break;
            case "folder named like a session": Directory.CreateDirectory(ours); break;
            case "pipe named like a session":
                // Opening a named pipe to read blocks until something writes to it, so an outbox
                // that tried would hang the test.
                using (var mkfifo = Process.Start("mkfifo", ours)) mkfifo.WaitForExit();
                break;
        }
    }

    [Theory]
    [InlineData("link named like a session")]
    [InlineData("link to a session it wrote")]
    [InlineData("link with another name")]
    [InlineData("file with another name")]
    [InlineData("folder named like a session")]
    [InlineData("pipe named like a session")]
    public void Only_regular_files_it_named_itself_are_read_and_what_else_is_there_is_left_alone(string kind)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "000000000001-a.json"), "{\"n\":1}");
        PlantForeign(kind);
        // Taken before the load and sorted, because the listing order is not guaranteed; comparing
        // it afterwards shows that nothing was deleted, renamed or added.
        var before = Directory.GetFileSystemEntries(_dir).Order().ToArray();

        var outbox = new SessionOutbox(_dir, _warnings.Add);

        var expected = kind == "link to a session it wrote" ? new[] { "{\"n\":1}", "{\"n\":3}" } : ["{\"n\":1}"];
        Assert.Equal(expected, outbox.Entries.Select(e => e.Json));
        Assert.DoesNotContain(outbox.Entries, e => e.Json.Contains("secret"));
        // Each kind of foreign entry must give exactly one warning, including those whose names
        // are nothing like a session's.
        Assert.Contains("did not write", Assert.Single(_warnings));
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir).Order().ToArray());
        Assert.Equal(Settings, File.ReadAllText(Path.Combine(Path.GetDirectoryName(_dir)!, "local.settings.json")));
    }

    [Fact]
    public void At_load_only_what_the_caps_keep_is_read_newest_first_and_the_rest_is_dropped_unread()
    {
        Directory.CreateDirectory(_dir);
        // Zero padding to twelve digits makes name order equal to number order.
        for (var i = 1; i <= 150; i++) File.WriteAllText(Path.Combine(_dir, $"{i:D12}-k{i}.json"), "{\"i\":" + i + "}");

        var outbox = new SessionOutbox(_dir, _warnings.Add);

        Assert.Equal(SessionOutbox.MaxDocuments, outbox.Count);
        // Of 150 files the newest 100 stay, so 1 to 50 are deleted and 51 is the oldest. One
        // warning covers all fifty.
        Assert.Equal("{\"i\":51}", outbox.Oldest!.Json);
        Assert.Equal(SessionOutbox.MaxDocuments, Directory.GetFiles(_dir).Length);
        Assert.Contains("dropped the 50 oldest", Assert.Single(_warnings));
        // Numbering continues after the highest number found, 150, so a new document sorts last.
        Assert.StartsWith("000000000151-", outbox.Add("next", "{}")!.Name);
    }

    [Fact]
    public void Its_files_are_readable_by_their_owner_only()
    {
        // Windows has no Unix file modes, and reading one there throws.
        if (OperatingSystem.IsWindows()) return;
        var outbox = new SessionOutbox(_dir, _warnings.Add);
        var entry = outbox.Add("a", "{\"device_key\":\"k\"}")!;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, entry.Name)));
    }

    [TinyDiskFact]
    public void On_a_full_disk_documents_and_checkpoints_wait_in_memory_with_one_error_and_go_to_disk_once_there_is_room()
    {
        using var disk = new TinyDisk();
        var dir = Path.Combine(disk.Path, "outbox");
        var errors = new List<string>();
        var infos = new List<string>();
        var outbox = new SessionOutbox(dir, _warnings.Add, errors.Add, infos.Add);
        var open = outbox.Add("open", "{\"checkpoint\":1}")!;
        disk.Fill();

        // Over 8 KiB of padding makes the document need space that the full disk cannot give.
        outbox.Add("closed", "{\"closed\":\"" + new string('c', 8192) + "\"}");
        // Replacing a document that is already on disk must not damage its file when the new text
        // cannot be written.
        open = outbox.Replace(open, "{\"checkpoint\":2,\"pad\":\"" + new string('p', 8192) + "\"}")!;
        outbox.Add("third", "{\"third\":\"" + new string('t', 8192) + "\"}");

        Assert.Contains("kept in memory", Assert.Single(errors));
        Assert.Equal(3, outbox.Count);
        Assert.Equal(["open", "closed", "third"], outbox.Entries.Select(e => e.SessionKey));
        // This includes "open": an older checkpoint of it is on disk, but OnDisk speaks for the
        // current text.
        Assert.All(outbox.Entries, e => Assert.False(e.OnDisk));
        // Only whole documents are on the disk: the first checkpoint as it was, no temporary file.
        Assert.Equal(["outbox/000000000001-open.json"], disk.Files().Select(f => f.Name));
        Assert.Equal("{\"checkpoint\":1}", File.ReadAllText(Path.Combine(dir, open.Name)));

        disk.Free();
        // The next Add after space is freed also writes out the documents that were waiting, and
        // the recovery is reported once.
        outbox.Add("fourth", "{}");

        Assert.Single(errors);
        Assert.Contains("written to disk again", Assert.Single(infos));
        Assert.All(outbox.Entries, e => Assert.True(e.OnDisk));
        // Reads the files afresh, so text and order are checked from disk and not from the first
        // outbox's memory.
        var reread = new SessionOutbox(dir, _warnings.Add);
        Assert.Equal(outbox.Entries.Select(e => e.Json), reread.Entries.Select(e => e.Json));
        Assert.Contains("\"checkpoint\":2", reread.Entries[0].Json);
    }
}
