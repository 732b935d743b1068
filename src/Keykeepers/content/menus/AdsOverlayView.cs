using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Ui;
using Plexa.Services;
using Keykeepers.Content.Templates;
using static Keykeepers.Content.Menus.UiKit;

namespace Keykeepers.Content.Menus;

/// <summary>
/// The ad manager's own art, on a canvas under it: the backdrop behind the banner strip, and the
/// overlay with its spinner shown while a delayed interstitial is on its way.
/// </summary>
public static class AdsOverlayView
{
    public const int SortingOrder = 850;

    public static void Build(Engine engine, AdsManager ads)
    {
        var canvasObject = engine.CreateObject("Ads Canvas", ads.Transform);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().SortingOrder = SortingOrder;

        var banner = engine.CreateObject("iBanner", canvasObject.Transform).AddComponent<RectTransform>();
        banner.AnchorMin = Vector2.Zero;
        banner.AnchorMax = new Vector2(1f, 0f);
        banner.Pivot = new Vector2(0.5f, 0f);
        banner.SizeDelta = new Vector2(0f, 186f);
        ads.iBanner = Panel(banner, Palette.Ink, 0f);

        var overlay = FullScreen(engine, "iInterstitial", canvasObject.Transform);
        ads.iInterstitial = Panel(overlay, Palette.Ink with { A = 0.8f }, 0f);
        Translated(Title(engine, "Text", Element(engine, "Label", overlay.Transform, Center, new Vector2(0f, -220f), new Vector2(1000f, 140f)).Transform,
            ConsentWording.AdComingUp, 80f, Color.White));
        var loader = Element(engine, "iLoader", overlay.Transform, Center, new Vector2(0f, 60f), new Vector2(160f, 160f));
        ads.iLoader = Panel(loader, Palette.Gold, 36f);
    }
}
