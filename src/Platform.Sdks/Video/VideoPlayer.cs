using Keykeepers.Platform.Net;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Sdks.Video;

/// <summary>
/// Plays a clip from a URL into <see cref="Texture"/>: <see cref="Prepare"/> fetches it and reads
/// its frames through the engine's decoder, <see cref="IsPrepared"/> says when that is done,
/// <see cref="Play"/> runs the frames on real time (looping by default). A clip that cannot be
/// fetched or decoded leaves a still in the texture and one log line, and is never prepared.
/// </summary>
public sealed class VideoPlayer : Behaviour, IVideoPlayer
{
    const int StillSide = 8;

    /// <summary>Largest clip fetched; a longer answer fails like a missing one.</summary>
    public const int MaxClipBytes = 16 * 1024 * 1024;
    static readonly Color StillTop = new(0.24f, 0.28f, 0.42f);
    static readonly Color StillBottom = new(0.12f, 0.13f, 0.22f);

    WebRequest? _fetch;
    VideoClip? _clip;
    Texture2D? _still;
    Texture2D? _frames;
    float _frameTime;

    /// <summary>The clip to play; only http(s) addresses are fetched.</summary>
    public string? Url { get; set; }

    public bool IsLooping { get; set; } = true;
    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPreparing => _fetch != null;

    /// <summary>Why the last preparation failed; null when it did not.</summary>
    public string? Error { get; private set; }

    public int FrameIndex { get; private set; }
    public int FrameCount => _clip?.FrameCount ?? 0;

    /// <summary>The current frame; a still until a clip with pixels is prepared.</summary>
    public Texture2D Texture => _frames ?? (_still ??= MakeStill());

    /// <summary>Raised once a preparation succeeds.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>Starts fetching <see cref="Url"/>; a preparation in flight or a different clip already read is dropped.</summary>
    public void Prepare()
    {
        Stop();
        IsPrepared = false;
        Error = null;
        _clip = null;
        _frames = null;
        if (!IsHttp(Url))
        {
            Fail("not an http or https address");
            return;
        }
        _fetch = WebRequest.Get(Url!, new Dictionary<string, string> { ["Accept"] = Engine.Video.Decoder.Accept }, maxAnswerBytes: MaxClipBytes);
    }

    /// <summary>Runs the frames from the current one; does nothing before the clip is prepared.</summary>
    public void Play()
    {
        if (!IsPrepared) return;
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        FrameIndex = 0;
        _frameTime = 0f;
        if (_clip != null) ShowFrame(0);
    }

    protected override void Update()
    {
        if (_fetch is { IsDone: true } fetch)
        {
            _fetch = null;
            Receive(fetch);
        }
        if (IsPlaying) Advance(Time.UnscaledDeltaTime);
    }

    void Receive(WebRequest fetch)
    {
        if (!fetch.IsSuccess || fetch.Data == null)
        {
            Fail(fetch.Error ?? "no answer");
            return;
        }
        var clip = Decode(fetch.Data, out var error);
        if (clip == null)
        {
            Fail(error ?? "unreadable clip");
            return;
        }
        _clip = clip;
        if (clip.Frames != null) _frames = new Texture2D(clip.Width, clip.Height, "video");
        ShowFrame(0);
        IsPrepared = true;
        Prepared?.Invoke(this);
    }

    /// <summary>A decoder is outside code: whatever it throws becomes an undecodable clip.</summary>
    VideoClip? Decode(byte[] data, out string? error)
    {
        try { return Engine.Video.Decoder.Decode(data, out error); }
        catch (Exception e)
        {
            error = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }

    void Advance(float delta)
    {
        var clip = _clip!;
        _frameTime += delta;
        var shown = FrameIndex;
        // Bounded: a long hitch skips at most one loop of frames instead of spinning.
        for (var guard = 0; guard < clip.FrameCount && _frameTime >= clip.Delays[FrameIndex]; guard++)
        {
            _frameTime -= clip.Delays[FrameIndex];
            if (FrameIndex + 1 < clip.FrameCount) FrameIndex++;
            else if (IsLooping) FrameIndex = 0;
            else { IsPlaying = false; break; }
        }
        if (_frameTime > clip.Delays[FrameIndex]) _frameTime = 0f;
        if (FrameIndex != shown) ShowFrame(FrameIndex);
    }

    void ShowFrame(int index)
    {
        FrameIndex = index;
        if (_frames == null || _clip?.Frames == null) return;
        _frames.SetPixels(_clip.Frames[index]);
        _frames.Apply();
    }

    void Fail(string why)
    {
        Error = why;
        Engine.Log.Warning($"[Video] {Describe(Url)} cannot be played ({why}); showing a still");
    }

    static bool IsHttp(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The address as a log may show it: no query (it carries device keys), bounded, printable.</summary>
    static string Describe(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "an empty address";
        var cut = url.IndexOfAny(['?', '#']);
        var shown = cut < 0 ? url : url[..cut];
        if (shown.Length > 120) shown = shown[..120] + "…";
        var chars = shown.ToCharArray();
        for (var i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return "'" + new string(chars) + "'";
    }

    static Texture2D MakeStill()
    {
        var still = new Texture2D(StillSide, StillSide, "video still");
        for (var y = 0; y < StillSide; y++)
        for (var x = 0; x < StillSide; x++)
            still.SetPixel(x, y, Color.Lerp(StillBottom, StillTop, y / (StillSide - 1f)));
        still.Apply();
        return still;
    }
}
