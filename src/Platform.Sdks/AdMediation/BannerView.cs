using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using static Keykeepers.Platform.Sdks.AdMediation.AdUi;

namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>The banner: a strip across the bottom of the screen promoting a game; a tap on it is a click.</summary>
public sealed class BannerView : Component
{
    public const float Height = 170f;

    Text _line = null!;
    PromotedCreative? _creative;

    public Button Strip { get; private set; } = null!;
    public bool IsShown => SceneObject.ActiveSelf;

    internal static BannerView Build(Engine engine, Transform parent, AdMediationSdk sdk)
    {
        var canvas = Canvas(engine, "Ad Banner", parent, AdMediationDriver.BannerSortingOrder);
        var view = canvas.SceneObject.AddComponent<BannerView>();
        var strip = engine.CreateObject("Strip", canvas.Transform).AddComponent<RectTransform>();
        strip.AnchorMin = new Vector2(0f, 0f);
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.SizeDelta = new Vector2(0f, Height);
        view.Strip = Button(strip, new Color(0.97f, 0.97f, 0.99f), 0f);
        view.Strip.PressedScale = 1f;
        view.Strip.OnClick += () => sdk.Click(AdFormat.Banner);
        // Wide enough for the longest translation of the caption ("Annuncio", "Реклама") at a readable size;
        // the line takes the rest of the strip.
        var badge = Element(engine, "Ad Badge", strip.Transform, new Vector2(0f, 0.5f), new Vector2(135f, 0f), new Vector2(220f, 70f));
        Panel(badge, Badge, 16f);
        var badgeText = Label(engine, badge.Transform, AdCardView.BadgeCaption, 42f, Ink, bold: true);
        badgeText.BestFit = true;
        CaptionLabel.Attach(badgeText, AdCardView.BadgeCaption);
        var line = Element(engine, "Line", strip.Transform, new Vector2(0.5f, 0.5f), new Vector2(115f, 0f), new Vector2(820f, Height));
        view._line = Label(engine, line.Transform, "", 46f, Ink);
        view._line.BestFit = true;
        engine.Captions.Changed += view.WriteLine;
        canvas.SceneObject.SetActive(false);
        return view;
    }

    internal void SetVisible(bool visible, PromotedCreative creative)
    {
        _creative = creative;
        if (visible) WriteLine();
        SceneObject.SetActive(visible);
    }

    void WriteLine()
    {
        // Name and tagline on lines of their own: a translated tagline may be as long as the strip.
        if (_creative != null) _line.Value = _creative.Name + "\n" + Engine.Captions.Get(_creative.Tagline);
    }

    protected internal override void OnDetached() => Engine.Captions.Changed -= WriteLine;
}
