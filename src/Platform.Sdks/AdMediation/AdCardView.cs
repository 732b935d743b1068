/*
 * Builds the ad's whole object tree once, hidden, and reuses it for each ad shown. Open fills in
 * the creative, resets what the view remembers as written and activates the canvas; Refresh then
 * takes the elapsed time and moves the countdown, the close button and the reward bar; Close hides
 * the canvas again. The view keeps no clock and takes no decisions: time and reward state arrive
 * through the arguments, and both buttons pass their taps to the SDK. The _shown fields let
 * Refresh rewrite a text when its content changes rather than on every call.
 */
using System.Globalization;
using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using static Keykeepers.Platform.Sdks.AdMediation.AdUi;

namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>
/// The full-screen ad: an opaque backdrop that takes every tap, the promoted game's card (a hero
/// picture, its app icon beside its name and rating, its tagline) with its call to action, an
/// "Ad" badge, a countdown that becomes the close button, and for rewarded ads a progress bar
/// that fills while the ad is watched.
/// </summary>
public sealed class AdCardView : Component
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, which is why positions measured from
    /// a top anchor are negative.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Top = new(0.5f, 1f);
    /// <summary>
    /// Shared by the bar's track and its fill, so that a share of 1 covers the track exactly.
    /// </summary>
    const float BarWidth = 1000f;

    /// <summary>The store rating the stand-in creative shows beside its stars.</summary>
    public const string Rating = "4.8";

    public const string CallToActionCaption = "PLAY NOW";
    public const string BadgeCaption = "Ad";
    /// <summary>
    /// The captions are also the keys handed to Engine.Captions; {0} takes the seconds left.
    /// </summary>
    public const string RewardInCaption = "Reward in {0} s";
    public const string RewardEarnedCaption = "Reward earned! You may close the ad";

    Text _countdown = null!;
    Image[] _icon = null!;
    Text _title = null!;
    Text _tagline = null!;
    Text _progressLabel = null!;
    RectTransform _progressFill = null!;
    SceneObject _countdownBox = null!;
    SceneObject _progress = null!;
    PromotedCreative _creative = null!;
    /// <summary>
    /// The second last written. The countdown does not go below 0, so -1 matches no real value and
    /// forces a write.
    /// </summary>
    int _shownSeconds = -1;
    /// <summary>
    /// Version of the captions the texts were last written in; a different one makes Refresh
    /// compose them again.
    /// </summary>
    int _shownCaptions = -1;
    /// <summary>
    /// Whether the earned caption is already in the progress label.
    /// </summary>
    bool _shownReward;

    public Button CloseButton { get; private set; } = null!;
    public Button CallToAction { get; private set; } = null!;
    public bool IsOpen => SceneObject.ActiveSelf;

    internal static AdCardView Build(Engine engine, Transform parent, AdMediationSdk sdk)
    {
        var canvas = Canvas(engine, "Ad Card", parent, AdMediationDriver.CardSortingOrder);
        // The view sits on the canvas object itself, so switching its SceneObject on or off shows
        // or hides the whole ad.
        var view = canvas.SceneObject.AddComponent<AdCardView>();
        var root = canvas.Transform;
        var backdrop = engine.CreateObject("Backdrop", root).AddComponent<RectTransform>();
        backdrop.Stretch();
        // Opaque: nothing of the game shows through the ad, as on a store's full-screen ad.
        Panel(backdrop, new Color(0.06f, 0.07f, 0.11f), 0f, raycast: true);

        var card = Element(engine, "Card", root, Center, new Vector2(0f, 120f), new Vector2(1120f, 1780f));
        Panel(card, new Color(0.13f, 0.15f, 0.22f), 70f);
        AdArt.Hero(engine, Element(engine, "Hero", card.Transform, Top, new Vector2(0f, -440f), new Vector2(1040f, 800f)), 56f);
        // Keeps the images that carry the game's colour, the tile and the notch, for Open to
        // repaint.
        view._icon = AdArt.Icon(engine, card.Transform, Top, new Vector2(-370f, -1040f), 250f);
        // Empty until Open sets the name; BestFit is there because names differ in length.
        var title = Label(engine, Element(engine, "Title", card.Transform, Top, new Vector2(180f, -990f), new Vector2(720f, 110f)).Transform, "", 84f, Color.White, bold: true);
        title.Alignment = TextAlignment.MiddleLeft;
        title.BestFit = true;
        view._title = title;
        var stars = Label(engine, Element(engine, "Stars", card.Transform, Top, new Vector2(180f, -1100f), new Vector2(720f, 80f)).Transform, "★★★★★  " + Rating, 58f, Badge, bold: true);
        stars.Alignment = TextAlignment.MiddleLeft;
        view._tagline = Label(engine, Element(engine, "Tagline", card.Transform, Top, new Vector2(0f, -1290f), new Vector2(1000f, 150f)).Transform, "", 58f, new Color(0.82f, 0.86f, 0.94f));
        var cta = Element(engine, "Call To Action", card.Transform, Bottom, new Vector2(0f, 190f), new Vector2(900f, 200f));
        view.CallToAction = Button(cta, new Color(0.2f, 0.78f, 0.42f), 100f);
        var ctaText = Label(engine, cta.Transform, CallToActionCaption, 84f, Color.White, bold: true);
        ctaText.BestFit = true;
        CaptionLabel.Attach(ctaText, CallToActionCaption);
        // The format is read at the moment of the tap, since one card serves every ad; with
        // nothing showing it counts as an interstitial.
        view.CallToAction.OnClick += () => sdk.Click(sdk.Showing?.Format ?? AdFormat.Interstitial);

        // Wide enough for the longest translation of the caption ("Annuncio", "Реклама") at a readable size.
        var badge = Element(engine, "Ad Badge", root, TopLeft, new Vector2(180f, -110f), new Vector2(270f, 90f));
        Panel(badge, Badge, 20f);
        var badgeText = Label(engine, badge.Transform, BadgeCaption, 56f, Ink, bold: true);
        badgeText.BestFit = true;
        CaptionLabel.Attach(badgeText, BadgeCaption);

        // The countdown and the close button share one place and size; Refresh keeps exactly one
        // of the two active.
        var box = Element(engine, "Countdown", root, TopRight, new Vector2(-120f, -110f), new Vector2(130f, 130f));
        Panel(box, new Color(1f, 1f, 1f, 0.18f), 65f);
        view._countdownBox = box.SceneObject;
        view._countdown = Label(engine, box.Transform, "", 64f, Color.White, bold: true);
        var close = Element(engine, "Close", root, TopRight, new Vector2(-120f, -110f), new Vector2(130f, 130f));
        view.CloseButton = Button(close, Color.White, 65f);
        // A gamepad's first press goes to closing the ad once it may be closed, never to the advertiser.
        view.CloseButton.FocusFirst = true;
        Label(engine, close.Transform, "X", 72f, Ink, bold: true);
        // Asks the SDK to close and does not hide the card by itself.
        view.CloseButton.OnClick += () => sdk.Close();

        var progress = Element(engine, "Reward Progress", root, Bottom, new Vector2(0f, 150f), new Vector2(BarWidth, 44f));
        Panel(progress, new Color(1f, 1f, 1f, 0.2f), 22f);
        view._progress = progress.SceneObject;
        var fill = engine.CreateObject("Fill", progress.Transform).AddComponent<RectTransform>();
        // Both x anchors lie on the left edge, so SizeDelta.X is the fill's width; the y anchors
        // span the track, so a SizeDelta.Y of 0 means full height. With the pivot on the left it
        // grows to the right.
        fill.AnchorMin = new Vector2(0f, 0f);
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SizeDelta = new Vector2(0f, 0f);
        Panel(fill, Badge, 22f);
        view._progressFill = fill;
        var label = Element(engine, "Label", progress.Transform, Center, new Vector2(0f, 90f), new Vector2(BarWidth, 80f));
        view._progressLabel = Label(engine, label.Transform, "", 52f, Color.White);
        view._progressLabel.BestFit = true;
        view._tagline.BestFit = true;

        // Hidden until Open; IsOpen reads the same flag.
        canvas.SceneObject.SetActive(false);
        return view;
    }

    internal void Open(ShownAd ad, PromotedCreative creative)
    {
        // Kept because Refresh needs the tagline again when the language changes.
        _creative = creative;
        _title.Value = creative.Name;
        // A creative that did not come from the backend is the built-in one and gets the first
        // tile colour; others are coloured by name.
        AdArt.Paint(_icon, creative.Name, !creative.FromBackend);
        _progress.SetActive(ad.Format == AdFormat.Rewarded);
        // The texts of the previous ad are still in the labels; these resets make the Refresh
        // below write all of them anew, even if the new ad starts at the same second.
        _shownSeconds = -1;
        _shownCaptions = -1;
        _shownReward = false;
        SceneObject.SetActive(true);
        Refresh(ad, 0);
    }

    /// <summary>Moves the countdown and the progress bar on; texts change only when the shown second does.</summary>
    internal void Refresh(ShownAd ad, double elapsed)
    {
        var rewarded = ad.Format == AdFormat.Rewarded;
        // Rounded up, so 0 appears when the time is really over: of 15 s, 14.2 elapsed still shows
        // 1.
        var left = Math.Max(0, (int)Math.Ceiling(ad.Duration - elapsed));
        // A rewarded ad has its close button from the start, and its seconds left appear in the
        // progress label instead of the countdown box.
        var closable = rewarded || ad.Closable;
        CloseButton.SceneObject.SetActive(closable);
        _countdownBox.SetActive(!closable);
        var captions = Engine.Captions;
        if (_shownCaptions != captions.Version)
        {
            // The language changed (or the card just opened): every composed text is written again.
            _shownCaptions = captions.Version;
            _tagline.Value = captions.Get(_creative.Tagline);
            // Resetting both here lets the blocks below rewrite the label in the new language,
            // whichever caption it holds.
            _shownSeconds = -1;
            _shownReward = false;
        }
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            _countdown.Value = left.ToString(CultureInfo.InvariantCulture);
            // Once the reward is granted the label belongs to the earned caption, which a later
            // change of second must not overwrite. The number is taken from the hidden countdown
            // text, so that one is written for rewarded ads too.
            if (rewarded && !ad.RewardGranted) _progressLabel.Value = captions.Format(RewardInCaption, _countdown.Value);
        }
        if (!rewarded) return;
        // Watched part from 0 to 1: 12 of 30 s give 0.4 and a fill 400 wide. A duration of 0 or
        // less counts as complete, which avoids the division.
        var share = ad.Duration <= 0 ? 1f : (float)Math.Clamp(elapsed / ad.Duration, 0, 1);
        _progressFill.SizeDelta = new Vector2(BarWidth * share, 0f);
        if (ad.RewardGranted && !_shownReward)
        {
            _shownReward = true;
            _progressLabel.Value = captions.Get(RewardEarnedCaption);
        }
    }

    internal void Close() => SceneObject.SetActive(false);
}
