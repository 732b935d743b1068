using System.Numerics;
using Keykeepers.Platform.App;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using Plexa.Core;
using Plexa.Outside;

namespace Plexa.Services;

/// <summary>
/// The cross-promotion box: asks the backend for an ad when it starts, prepares the ad's clip,
/// goes on screen at <see cref="Show"/> once the clip is ready (reporting the display), opens the
/// promoted game's link on a tap (reporting the click), and fetches the next ad at <see cref="Hide"/>.
/// A failed request is asked again after 5 s of game time, doubling up to <see cref="MaxRetryDelay"/>,
/// and not at all while the device is offline.
/// </summary>
[ExecutionOrder(-10)]
public sealed class Ads : BaseManager, IReportContributor
{
    public const float RetryDelay = 5f;
    public const float MaxRetryDelay = 320f;
    public const int MaxNameLength = 40;
    public static readonly Vector3 OffScreen = new(-10000f, 0f, 0f);

    public UtilsAds utilsAds = null!;
    public IVideoPlayer videoPlayer = null!;
    public RawImage view = null!;
    public Text nameGame = null!;
    public Button button = null!;

    bool _willShow;
    bool _needRequesting = true;
    bool _waitingForNetwork;
    // A request in flight that follows no failure: the box is on its way.
    bool _asking;
    float _nextRetryDelay = RetryDelay;
    Action? _retry;
    UtilsAds.OnComplete? _received;

    public AdJson? ad { get; private set; }

    /// <summary>Times the box went on screen, and taps on it, in this run.</summary>
    public int Displays { get; private set; }
    public int Taps { get; private set; }

    /// <summary>Seconds of game time the next failed request waits before asking again.</summary>
    public float NextRetryDelay => _nextRetryDelay;

    public bool IsOnScreen => button.Transform.LocalPosition != OffScreen;

    /// <summary>
    /// Asked to show while its ad or its clip is still on the way: it goes on screen, or gives up,
    /// once that request answers or fails (each has its own deadline), with no timer of its own.
    /// A retry after a failed request does not count: without a backend every request is refused,
    /// each at some real-time moment, and nothing is on its way.
    /// </summary>
    public bool IsComing => _willShow && (_asking || videoPlayer.IsPreparing);

    protected override void Awake()
    {
        base.Awake();
        BoxOffScreen();
    }

    protected override void Start()
    {
        button.OnClick += OnTap;
        RequestAd();
    }

    protected override void Update()
    {
        if (_waitingForNetwork && IsOnline)
        {
            _waitingForNetwork = false;
            RequestAd();
        }
        if (_willShow && videoPlayer.IsPrepared) Play();
        if (button.SceneObject.ActiveInHierarchy) view.Texture = videoPlayer.Texture;
    }

    public void RequestAd()
    {
        if (!_needRequesting) return;
        _needRequesting = false;
        if (!IsOnline)
        {
            // Asking while offline only fails; the request goes out once the network is back.
            _needRequesting = true;
            _waitingForNetwork = true;
            return;
        }
        _asking = utilsAds.RequestAd(_received ??= Received) && _nextRetryDelay == RetryDelay;
    }

    public void Show() => _willShow = true;

    public void Play()
    {
        BoxOnScreen();
        Displays++;
        utilsAds.DisplayAd();
        videoPlayer.Play();
        _willShow = false;
        _needRequesting = true;
    }

    public void Hide()
    {
        if (button.SceneObject.ActiveInHierarchy) RequestAd();
        _willShow = false;
        videoPlayer.Pause();
        BoxOffScreen();
    }

    void Received(AdJson? a)
    {
        _asking = false;
        if (a == null)
        {
            _needRequesting = true;
            CallAfter(_nextRetryDelay, _retry ??= RequestAd);
            _nextRetryDelay = MathF.Min(_nextRetryDelay * 2f, MaxRetryDelay);
            return;
        }
        _nextRetryDelay = RetryDelay;
        ad = a;
        videoPlayer.Url = a.video;
        nameGame.Value = Printable(a.name);
        videoPlayer.Prepare();
    }

    public void AddToReport(IDictionary<string, object?> report)
    {
        report["promo_displays"] = Displays;
        report["promo_taps"] = Taps;
    }

    void OnTap()
    {
        Taps++;
        utilsAds.ClickAd();
        var link = ad?.link;
        if (link != null && Engine.Application.OpenUrl(link)) return;
        Engine.Log.Warning("[Plexa - CrossPromo] the ad's link is not an http or https address; nothing is opened");
    }

    void BoxOffScreen()
    {
        button.Transform.LocalPosition = OffScreen;
        var rect = button.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = new Vector2(OffScreen.X, OffScreen.Y);
    }

    void BoxOnScreen()
    {
        button.Transform.LocalPosition = Vector3.Zero;
        var rect = button.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = Vector2.Zero;
    }

    bool IsOnline => Engine.Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>The name as the box shows it: bounded, without control characters.</summary>
    static string Printable(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var chars = new List<char>(Math.Min(name.Length, MaxNameLength));
        foreach (var c in name)
        {
            if (chars.Count == MaxNameLength) break;
            if (!char.IsControl(c)) chars.Add(c);
        }
        return new string(chars.ToArray());
    }
}
