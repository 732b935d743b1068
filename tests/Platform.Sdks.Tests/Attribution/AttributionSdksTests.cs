/*
 * Drives AttributionSdks against a real temporary directory, where the log it writes and the deep
 * link document it reads are ordinary files. A helper builds the object with its warnings routed
 * into a list, and the assertions compare file contents, callback answers and that list. xUnit
 * constructs the class anew for each case, so directory and list start empty, and a document must
 * be written before the deep link is asked for.
 */
using Keykeepers.Platform.Sdks.Attribution;
using Plexa.Outside;

namespace Keykeepers.Platform.Sdks.Tests.Attribution;

public sealed class AttributionSdksTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("keykeepers-attribution-").FullName;
    readonly List<string> _warnings = new();

    public void Dispose()
    {
        // A file still held open only leaves the directory behind; it must not turn a passing test
        // into a failure.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    AttributionSdks Sdks() => new(_dir, _warnings.Add);

    [Fact]
    public void The_log_records_requests_readably_masks_secrets_and_never_outgrows_its_bound()
    {
        var sdks = Sdks();
        sdks.Install.Start(new TrackerStartConfig("secret-token-value", TrackerStartConfig.Production, true));
        var path = Path.Combine(_dir, AttributionLog.FileName);
        Assert.Contains("start app_token=secr… environment=production", File.ReadAllText(path));
        Assert.DoesNotContain("secret-token-value", File.ReadAllText(path));
        var tracker = sdks.Campaigns("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345");
        for (var i = 0; i < 5000; i++) tracker.SendEvent("event_number_" + i);

        Assert.True(new FileInfo(path).Length <= AttributionLog.MaxBytes);
        // The newest event has to survive as the last line, so keeping within the bound must cost
        // older entries.
        Assert.EndsWith("event event_number_4999", File.ReadLines(path).Last());
        Assert.True(sdks.Log.Lines.Count <= AttributionLog.MaxLines);
        Assert.Same(tracker, sdks.Campaigns("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345"));
    }

    [Theory]
    [InlineData("""{"campaign_id":"c1","site_id":7,"referrer":"r"}""", "campaign_id=c1,referrer=r", false)]
    [InlineData("""[1,2,3]""", "", true)]
    [InlineData("""{"campaign_id":""", "", true)]
    [InlineData(null, "", false)]
    public void The_deep_link_document_gives_its_string_members_or_nothing_with_a_warning(string? document, string values, bool warned)
    {
        if (document != null) File.WriteAllText(Path.Combine(_dir, AttributionSdks.DeeplinkFileName), document);
        Dictionary<string, string>? answer = null;
        Sdks().Campaigns("k").GetDeferredDeeplink(d => answer = d);
        // Sorted because a dictionary promises no order. The number site_id is left out without a
        // warning, while an array or cut-off JSON gives an empty answer and a warning; no file at
        // all is silent.
        Assert.Equal(values, string.Join(",", answer!.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value)));
        Assert.Equal(warned, _warnings.Count > 0);
    }

    [Fact]
    public void An_oversized_deep_link_document_is_not_read()
    {
        // The value alone fills the limit and the JSON around it adds 8 bytes, so the file is just
        // over.
        File.WriteAllText(Path.Combine(_dir, AttributionSdks.DeeplinkFileName), "{\"a\":\"" + new string('x', AttributionSdks.MaxDeeplinkBytes) + "\"}");
        Assert.Empty(Sdks().DeferredDeeplink);
        Assert.Single(_warnings);
    }
}
