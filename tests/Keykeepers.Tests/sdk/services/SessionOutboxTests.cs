/*
 * Exercises SessionOutbox, a queue of JSON documents kept as files in a directory or, given none,
 * in memory. Tests add and remove documents, then compare the outbox's own view with the files on
 * disk and the warnings it raised. xUnit builds a new instance per test, so each has its own
 * directory and warning list.
 */
using Keykeepers.Sdk.Services;

namespace Keykeepers.Keykeepers.Tests.Sdk;

public sealed class SessionOutboxTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "keykeepers-sdk-tests", Guid.NewGuid().ToString("N"), "outbox");
    readonly List<string> _warnings = new();

    public void Dispose()
    {
        // The in-memory test creates no directory, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Documents_survive_a_restart_oldest_first_and_new_ones_follow_them()
    {
        var outbox = new SessionOutbox(_dir, _warnings.Add);
        outbox.Add("a", "{\"n\":1}");
        outbox.Add("b", "{\"n\":2}");
        outbox.Remove(outbox.Oldest!);
        // A second outbox over the same directory stands for a restart: it knows only what the
        // files hold.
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
        // The inclusive bound adds one document too many, so k0 is dropped and the oldest left is
        // i = 1.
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
        // With its two quotes each document is exactly 1 MiB, so seven adds leave five and give
        // two warnings.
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
}
