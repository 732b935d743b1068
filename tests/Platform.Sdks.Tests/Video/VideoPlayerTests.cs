/*
 * Plays clips through a real engine and a loopback HTTP server, from setting the address through
 * Prepare to the texture's pixels. The server answers by path with a GIF, a non-GIF body or a 404,
 * and notes the Accept header it was sent. Loading needs both engine ticks and real time, so tests
 * wait through TickUntil before they look at the player. Warnings are gathered from the engine's
 * log.
 */
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Sdks.Video;
using Keykeepers.Tests.Shared;

namespace Keykeepers.Platform.Sdks.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    readonly LoopbackServer _server = new();
    readonly Engine _engine;
    readonly List<string> _warnings = new();
    readonly VideoPlayer _player;
    string? _accept;

    public VideoPlayerTests()
    {
        var log = new Log { WriteToConsole = false };
        // Only warnings are kept, and the lock lets them arrive from more than one thread.
        log.Written += (level, text) => { if (level == LogLevel.Warning) lock (_warnings) _warnings.Add(text); };
        _engine = new Engine(new EngineOptions { Log = log });
        _server.BinaryHandler = request =>
        {
            _accept = request.Headers["Accept"];
            return request.Url!.AbsolutePath switch
            {
                "/clip.gif" => (200, GifBytes.Make(16, 16, 10, 10, 10)),
                "/movie.mp4" => (200, "\0\0\0 ftypisom"u8.ToArray()),
                _ => (404, "{}"u8.ToArray()),
            };
        };
        _player = new SceneObject("Player", _engine).AddComponent<VideoPlayer>();
    }

    public void Dispose()
    {
        _engine.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Ticks the engine and sleeps in turn, since the fetch needs real time and the player needs
    /// frames. After ten seconds it gives false, so a stuck load fails the assertion instead of
    /// hanging the run.
    /// </summary>
    bool TickUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            _engine.Tick(1f / 60f);
            Thread.Sleep(2);
        }
        return true;
    }

    [Fact]
    public void Headless_prepared_means_the_clip_was_fetched_as_a_gif_and_its_frames_read()
    {
        _player.Url = _server.Root + "clip.gif";
        _player.Prepare();
        // No tick has run yet, so Prepare must not report success by itself.
        Assert.False(_player.IsPrepared);
        Assert.True(TickUntil(() => _player.IsPrepared));
        Assert.Equal(3, _player.FrameCount);
        Assert.Equal("image/gif", _accept);
        Assert.NotNull(_player.Texture);
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData("movie.mp4", "not a GIF file")]
    [InlineData("missing.gif", "HTTP/404")]
    public void A_clip_that_cannot_be_had_leaves_a_still_and_one_log_line_and_never_plays(string path, string reason)
    {
        // The query carries a value that must not reach the log line checked below.
        _player.Url = _server.Root + path + "?device_key=secret";
        _player.Prepare();
        Assert.True(TickUntil(() => _player.Error != null));
        // Play after a failure has to be ignored, and the tick gives it a chance to start wrongly
        // or log a second line.
        _player.Play();
        _engine.Tick(0.1f);
        Assert.False(_player.IsPrepared || _player.IsPlaying);
        var line = Assert.Single(_warnings);
        Assert.Contains(reason, line);
        Assert.DoesNotContain("secret", line);
        Assert.Equal(8, _player.Texture.Width);
    }

    [Fact]
    public void Frames_run_on_real_time_and_loop_and_the_texture_shows_each_frame()
    {
        // Set before Prepare so the loaded clip has known colours, three frames of 0.1 seconds.
        _engine.Video.Decoder = new ColourClipDecoder();
        _player.Url = _server.Root + "clip.gif";
        _player.Prepare();
        Assert.True(TickUntil(() => _player.IsPrepared));
        var texture = _player.Texture;
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        _player.Play();
        // With scaled time stopped, only real time can move the frames on.
        _engine.Time.TimeScale = 0f;
        var seen = new List<Color>();
        for (var i = 0; i < 5; i++)
        {
            // One tick lasts exactly one frame: from red the first shows green, the second blue,
            // and the third wraps round to red.
            _engine.Tick(0.1f);
            seen.Add(texture.GetPixel(0, 0));
        }
        Assert.Equal([Color.Green, Color.Blue, Color.Red, Color.Green, Color.Blue], seen);
        // Frames are drawn into the same texture object, so a holder of the reference keeps seeing
        // the current one.
        Assert.Same(texture, _player.Texture);
    }
}
