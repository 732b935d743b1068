using System.Globalization;
using System.Numerics;
using System.Text;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using static Keykeepers.Platform.Sdks.AdMediation.AdUi;

namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>
/// The mediation debugging screen: a full-screen panel over everything else listing what the
/// stand-in was told (SDK key and user id, masked), whether it is initialised, the consent it
/// holds and the country it reports, every ad unit the game asked about with its load state and
/// last event, and the stand-in's own settings. The lines are for the developer and stay in
/// English; the title and the close button are captions in the player's language.
/// </summary>
public sealed class MediationDebuggerView : Component
{
    public const string Title = "Ad mediation debugging";
    public const string CloseCaption = "Close";

    /// <summary>Most characters of an ad unit's identifier shown; the identifiers come from the build's settings.</summary>
    public const int MaxUnitLength = 48;

    const float RowHeight = 66f;
    const float Top = -260f;
    static readonly Color Heading = new(1f, 0.82f, 0.2f);
    static readonly Color Line = new(0.86f, 0.89f, 0.95f);

    readonly List<Text> _rows = new();
    readonly List<(string Text, bool Heading)> _lines = new();
    AdMediationSdk _sdk = null!;
    RectTransform _list = null!;
    int _shownState = -1;

    public Button CloseButton { get; private set; } = null!;
    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The lines on the panel now, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = new string[_lines.Count];
            for (var i = 0; i < lines.Length; i++) lines[i] = _lines[i].Text;
            return lines;
        }
    }

    internal static MediationDebuggerView Build(Engine engine, Transform parent, AdMediationSdk sdk)
    {
        var canvas = Canvas(engine, "Mediation Debugging", parent, AdMediationDriver.DebuggerSortingOrder);
        var view = canvas.SceneObject.AddComponent<MediationDebuggerView>();
        view._sdk = sdk;
        var root = canvas.Transform;
        var backdrop = engine.CreateObject("Backdrop", root).AddComponent<RectTransform>();
        backdrop.Stretch();
        Panel(backdrop, new Color(0.06f, 0.07f, 0.11f, 1f), 0f, raycast: true);

        var title = Element(engine, "Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1100f, 130f));
        var titleText = Label(engine, title.Transform, Title, 80f, Color.White, bold: true);
        titleText.BestFit = true;
        CaptionLabel.Attach(titleText, Title);

        view._list = engine.CreateObject("Lines", root).AddComponent<RectTransform>();
        view._list.Stretch();

        var close = Element(engine, "Close", root, new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(600f, 170f));
        view.CloseButton = Button(close, new Color(0.2f, 0.78f, 0.42f), 85f);
        var closeText = Label(engine, close.Transform, CloseCaption, 72f, Color.White, bold: true);
        closeText.BestFit = true;
        CaptionLabel.Attach(closeText, CloseCaption);
        view.CloseButton.OnClick += view.Close;

        canvas.SceneObject.SetActive(false);
        return view;
    }

    public void Open()
    {
        _shownState = -1;
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>Rewrites the lines when the stand-in's state moved since they were written; nothing otherwise.</summary>
    internal void Refresh()
    {
        if (!IsOpen || _shownState == _sdk.StateVersion) return;
        _shownState = _sdk.StateVersion;
        _lines.Clear();
        Compose();
        for (var i = 0; i < _lines.Count; i++) Row(i, _lines[i].Text, _lines[i].Heading);
        for (var i = _lines.Count; i < _rows.Count; i++) _rows[i].SceneObject.SetActive(false);
    }

    void Compose()
    {
        var sdk = _sdk;
        var settings = sdk.Settings;
        Add("SDK", heading: true);
        Add("SDK key: " + Masked(sdk.SdkKey));
        Add("User id: " + Masked(sdk.UserId));
        Add("Initialised: " + (sdk.IsInitialized ? "yes" : sdk.IsInitializing ? "starting" : "no"));
        Add("Verbose logging: " + OnOff(sdk.VerboseLogging));

        Add("Privacy", heading: true);
        Add("Consent dialog: " + (sdk.Configuration is { } config ? Describe(config.ConsentDialogState) : "not known before initialising"));
        Add("Has user consent: " + YesNo(sdk.HasUserConsent) + "    age restricted: " + YesNo(sdk.IsAgeRestrictedUser));
        Add("Country: " + (sdk.Configuration is { } c ? Cleaned(c.CountryCode, 8) : "not known before initialising"));

        Add("Ad units", heading: true);
        if (sdk.Units.Count == 0) Add("none asked for yet");
        for (var i = 0; i < sdk.Units.Count; i++)
        {
            var unit = sdk.Units[i];
            Add(unit.Format + ": " + Cleaned(unit.Unit, MaxUnitLength));
            Add("    " + LoadState(unit) + "    last event: " + (unit.LastEvent.Length == 0 ? "none" : unit.LastEvent));
        }
        if (sdk.BannerPlacement != null)
        {
            Add("Banner: " + (sdk.IsBannerVisible ? "visible" : "hidden") + ", impressions: " + sdk.BannerImpressions.ToString(CultureInfo.InvariantCulture));
            Add("    placement: " + Cleaned(sdk.BannerPlacement, MaxUnitLength));
        }

        Add("Stand-in settings", heading: true);
        Add("Latency: initialise " + Seconds(settings.InitLatency) + ", load " + Seconds(settings.LoadLatency));
        Add("Fill rate: " + Percent(settings.FillRate) + "    display failure: " + Percent(settings.DisplayFailureRate));
        Add("Interstitial " + Seconds(settings.InterstitialSeconds) + ", rewarded " + Seconds(settings.RewardedSeconds)
            + ", closes by itself: " + (settings.AutoClose ? "after " + Seconds(settings.AutoCloseAfter) : "no"));
        Add("Banner refresh: " + Seconds(settings.BannerRefreshSeconds) + "    hidden event lost: " + YesNo(settings.LoseHiddenEvent));
    }

    void Add(string text, bool heading = false) => _lines.Add((text, heading));

    void Row(int i, string text, bool heading)
    {
        while (_rows.Count <= i)
        {
            var rect = Engine.CreateObject("Line", _list.Transform).AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = new Vector2(0f, Top - _rows.Count * RowHeight);
            rect.SizeDelta = new Vector2(-120f, RowHeight);
            var label = Label(Engine, rect.Transform, "", 44f, Line);
            label.Alignment = TextAlignment.MiddleLeft;
            label.BestFit = true;
            _rows.Add(label);
        }
        var row = _rows[i];
        row.SceneObject.SetActive(true);
        row.Value = text;
        row.Bold = heading;
        row.Color = heading ? Heading : Line;
        row.FontSize = heading ? 50f : 44f;
    }

    static string LoadState(AdUnitStatus unit) =>
        unit.Loading ? "loading" : unit.Ready ? "ready" : unit.Failed ? "failed" : "not loaded";

    static string Describe(ConsentDialogState state) => state switch
    {
        ConsentDialogState.Applies => "applies",
        ConsentDialogState.DoesNotApply => "does not apply",
        _ => "not determined",
    };

    /// <summary>
    /// A secret as the screen may show it: its first and last four characters and its length, so a
    /// developer can tell which key the build holds without the screen (or a screenshot) giving it away.
    /// </summary>
    public static string Masked(string secret)
    {
        if (string.IsNullOrEmpty(secret)) return "not set";
        var length = secret.Length.ToString(CultureInfo.InvariantCulture) + " characters";
        if (secret.Length < 16) return "**** (" + length + ")";
        return Cleaned(secret[..4], 4) + "..." + Cleaned(secret[^4..], 4) + " (" + length + ")";
    }

    /// <summary>Outside text cut to <paramref name="max"/> characters, control characters shown as "?".</summary>
    static string Cleaned(string value, int max)
    {
        var sb = new StringBuilder(Math.Min(value.Length, max + 3));
        for (var i = 0; i < value.Length && i < max; i++) sb.Append(char.IsControl(value[i]) ? '?' : value[i]);
        if (value.Length > max) sb.Append("...");
        return sb.ToString();
    }

    static string YesNo(bool value) => value ? "yes" : "no";
    static string OnOff(bool value) => value ? "on" : "off";
    static string Seconds(float value) => value.ToString("0.##", CultureInfo.InvariantCulture) + " s";
    static string Percent(float value) => (value * 100f).ToString("0.#", CultureInfo.InvariantCulture) + " %";
}
