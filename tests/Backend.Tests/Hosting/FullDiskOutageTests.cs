/*
 * Fills the disk under a running SQLite backend, then frees it, with OutageProbe checking the
 * answers and the log in between.
 */
using System.Net;
using Keykeepers.Backend.Tests.Support;
using Keykeepers.Tests.Shared;

namespace Keykeepers.Backend.Tests;

/// <summary>SQLite's outage: the data directory on a tiny tmpfs, filled under a running backend and emptied again.</summary>
public sealed class FullDiskOutageTests
{
    [TinyDiskFact]
    public async Task A_full_disk_answers_503_with_retry_after_until_there_is_room_again()
    {
        // Declared before the backend, so it is disposed after it, once nothing runs on the disk
        // any more.
        using var disk = new TinyDisk();
        await using var backend = await TestBackend.StartAsync(disk.Path, TestStore.Sqlite);
        (await backend.PostSessionAsync(SessionDocuments.Create())).EnsureSuccessStatusCode();
        var outage = new OutageProbe(backend);

        outage.Begin();
        disk.Fill();
        // Only posts are sent, because writing is what needs room.
        await outage.RequestAsync(100, postsOnly: true);
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        var logged = outage.LoggedSinceBegin;
        disk.Free();
        await outage.AssertOneOutageAsync(logged);

        using var after = await backend.PostSessionAsync(SessionDocuments.Create());
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        // The sessions posted before and after are stored; the refused ones left nothing behind.
        Assert.Equal(2, backend.Count("sessions"));
    }
}
