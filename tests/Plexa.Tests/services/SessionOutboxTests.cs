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
        var big = "\"" + new string('x', 1024 * 1024 - 2) + "\"";
        for (var i = 0; i < 7; i++) outbox.Add("k" + i, big);
        Assert.Equal(5, outbox.Count);
        Assert.True(outbox.Bytes <= SessionOutbox.MaxBytes);
        Assert.Equal(2, _warnings.Count);
    }

    [Fact]
    public void Without_a_data_directory_documents_are_kept_in_memory()
    {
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
        var huge = "\"" + new string('x', (int)SessionOutbox.MaxDocumentBytes) + "\"";

        Assert.Null(outbox.Add("huge", huge));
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
        var replaced = outbox.Replace(open, "{\"v\":22}")!;

        Assert.Equal((open.Name, "open-key"), (replaced.Name, replaced.SessionKey));
        Assert.Equal(["{\"v\":22}", "{\"later\":1}"], new SessionOutbox(_dir, _warnings.Add).Entries.Select(e => e.Json));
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
        Assert.Single(errors);
        Assert.Empty(_warnings);
        Assert.Equal("in the way", File.ReadAllText(_dir));
        File.Delete(_dir);
    }
}
