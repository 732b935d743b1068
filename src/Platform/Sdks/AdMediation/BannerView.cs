/*
 * Builds the ad banner once, hidden, and then only switches it on and off. Build puts the view on
 * the canvas object itself, so toggling that one object hides or shows the strip, badge and text
 * together. SetVisible must follow Build, which fills in the text label and button.
 */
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

    public Button Strip { get; private set; } = null!;
    /// <summary>
    /// Reads the object's own flag, so it stays true while an inactive parent hides the banner.
    /// </summary>
    public bool IsShown => SceneObject.ActiveSelf;

    internal static BannerView Build(Engine engine, Transform parent, AdMediationSdk sdk)
    {
        var canvas = Canvas(engine, "Ad Banner", parent, AdMediationDriver.BannerSortingOrder);
        var view = canvas.SceneObject.AddComponent<BannerView>();
        var strip = engine.CreateObject("Strip", canvas.Transform).AddComponent<RectTransform>();
        strip.AnchorMin = new Vector2(0f, 0f);
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        // With the anchors spanning 0 to 1 in x, a width delta of 0 means full parent width; y
        // anchors coincide, so Height is the whole height.
        strip.SizeDelta = new Vector2(0f, Height);
        view.Strip = Button(strip, new Color(0.97f, 0.97f, 0.99f), 0f);
        view.Strip.PressedScale = 1f;
        view.Strip.OnClick += () => sdk.Click(AdFormat.Banner);
        var badge = Element(engine, "Ad Badge", strip.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(110f, 70f));
        Panel(badge, Badge, 16f);
        Label(engine, badge.Transform, "Ad", 46f, Ink, bold: true);
        var line = Element(engine, "Line", strip.Transform, new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(1000f, Height));
        view._line = Label(engine, line.Transform, "", 50f, Ink);
        canvas.SceneObject.SetActive(false);
        return view;
    }

    internal void SetVisible(bool visible, PromotedCreative creative)
    {
        // The creative is read only when showing; hiding leaves the old text in place.
        if (visible) _line.Value = creative.Name + " - " + creative.Tagline;
        SceneObject.SetActive(visible);
    }
}
