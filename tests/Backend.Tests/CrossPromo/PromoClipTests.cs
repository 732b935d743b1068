/*
 * Checks the clips served for promoted games: the mp4 address picks GIF or MP4 from the Accept
 * header, and the gif address always names the GIF. Both tests work over HTTP against a fresh
 * backend.
 */
using System.Net;
using System.Net.Http.Headers;
using Keykeepers.Backend.CrossPromo;
using Keykeepers.Backend.Tests.Support;

namespace Keykeepers.Backend.Tests;

public class PromoClipTests
{
    /// <summary>
    /// The rows cover a lone GIF, a preferred GIF, a lone MP4, a GIF ruled out by q=0, which in
    /// HTTP means not acceptable, and no Accept header.
    /// </summary>
    [Theory]
    [InlineData("image/gif", "image/gif")]
    [InlineData("image/gif, video/mp4;q=0.5", "image/gif")]
    [InlineData("video/mp4", "video/mp4")]
    [InlineData("image/gif;q=0", "video/mp4")]
    [InlineData(null, "video/mp4")]
    public async Task The_ads_video_address_serves_a_gif_to_players_that_ask_for_one_and_the_mp4_to_the_rest(string? accept, string served)
    {
        await using var backend = await TestBackend.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, "v6/ads/video/2.mp4");
        if (accept != null) request.Headers.TryAddWithoutValidation("Accept", accept);
        var response = await backend.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(served, response.Content.Headers.ContentType?.MediaType);
        // One address has two forms, so Vary must tell caches to keep them apart by Accept.
        Assert.Contains("Accept", response.Headers.Vary);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        if (served == "image/gif") Assert.Equal(PromoClips.Clip(2), bytes);
    }

    [Fact]
    public async Task Each_promoted_game_has_its_own_small_looping_clip_and_an_unknown_one_has_none()
    {
        await using var backend = await TestBackend.StartAsync();
        var clips = new List<byte[]>();
        foreach (var id in new[] { 1, 2, 3 })
        {
            var response = await backend.Http.GetAsync($"v6/ads/video/{id}.gif");
            Assert.Equal("image/gif", response.Content.Headers.ContentType?.MediaType);
            var gif = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal("GIF89a", System.Text.Encoding.ASCII.GetString(gif, 0, 6));
            Assert.InRange(gif.Length, 1024, 64 * 1024);
            // This application extension block carries a GIF's repeat count; IndexOf gives -1 when
            // it is absent.
            Assert.True(gif.AsSpan().IndexOf("NETSCAPE2.0"u8) > 0, "the clip does not loop");
            clips.Add(gif);
        }
        // Arrays compare by reference, so the clips are turned into text for Distinct to compare
        // their contents.
        Assert.Equal(3, clips.Select(Convert.ToBase64String).Distinct().Count());
        Assert.Equal(HttpStatusCode.NotFound, (await backend.Http.GetAsync("v6/ads/video/9.gif")).StatusCode);
        using var unknown = new HttpRequestMessage(HttpMethod.Get, "v6/ads/video/9.mp4");
        unknown.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/gif"));
        Assert.NotEqual("image/gif", (await backend.Http.SendAsync(unknown)).Content.Headers.ContentType?.MediaType);
    }
}
