using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Flow;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using static Keykeepers.Content.Menus.UiKit;

namespace Keykeepers.Content.Menus;

/// <summary>
/// The win menu's gold line and its rewarded offer, above the banner (the space under the level
/// label is the cross-promotion box's): "+20" beside a coin, and over it a purple button with a
/// play mark, "×3" and the coin.
/// </summary>
public static class OfferView
{
    public static RewardedOffer Build(Engine engine, Transform menu)
    {
        var offer = menu.SceneObject.AddComponent<RewardedOffer>();
        var earned = Element(engine, "Earned", menu, Center, new Vector2(0f, 600f), new Vector2(420f, 130f));
        Panel(earned, Palette.Ink with { A = 0.55f }, 65f).RaycastTarget = false;
        Coin(engine, earned.Transform, new Vector2(-130f, 0f));
        offer.tEarned = Title(engine, "tEarned", Element(engine, "Amount", earned.Transform, Center, new Vector2(50f, 0f), new Vector2(240f, 110f)).Transform,
            "+0", 76f, Palette.Gold);

        // The button and its shadow come and go together.
        var holder = FullScreen(engine, "Offer", menu);
        offer.offerRoot = holder.SceneObject;
        offer.bOffer = UiKit.Button(engine, "bOffer", holder.Transform, Center, new Vector2(0f, 840f), new Vector2(620f, 200f),
            Palette.Purple, "", 0f, Color.White);
        var button = offer.bOffer.Transform;
        var play = Panel(Element(engine, "Play Mark", button, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(100f, 100f)), Color.White, 0f);
        play.RaycastTarget = false;
        play.Sprite = MenuIcons.Play();
        offer.tOffer = Title(engine, "tOffer", Element(engine, "Multiplier", button, Center, new Vector2(20f, 0f), new Vector2(220f, 150f)).Transform,
            "×3", 100f, Color.White);
        Coin(engine, button, new Vector2(200f, 0f));
        return offer;
    }

    static void Coin(Engine engine, Transform parent, Vector2 at)
    {
        var icon = Element(engine, "Coin", parent, Center, at, new Vector2(96f, 96f));
        var image = Panel(icon, Color.White, 0f);
        image.RaycastTarget = false;
        image.Sprite = MenuIcons.Gold();
    }
}
