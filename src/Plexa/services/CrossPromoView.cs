using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using Plexa.Outside;
using static Keykeepers.Platform.Ui.UiElements;

namespace Plexa.Services;

/// <summary>
/// The cross-promotion box as the SDK root carries it: its own canvas above the menus, a slot
/// between the win menu's level label and its button, and in it the box (a button) with the
/// clip's picture and the promoted game's name. The box's home is (0, 0) in its slot.
/// </summary>
public static class CrossPromoView
{
    public const int SortingOrder = 50;
    static readonly Color Ink = new(0.13f, 0.14f, 0.24f);
    static readonly Color Accent = new(1f, 0.42f, 0.3f);

    public static Ads Build(Engine engine, SceneObject parent)
    {
        var obj = UiElements.Canvas(engine, "CrossPromo", parent.Transform, SortingOrder);
        var slot = Centered(engine, "Slot", obj.Transform, new(0f, -300f), new(460f, 560f));
        var box = Filling(engine, "Box", slot.Transform);
        Fill(box, Color.White, 48f);
        var button = box.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.96f;
        var badge = Rect(engine, "Badge", box.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0f, -42f), new(300f, 56f));
        Fill(badge, Accent, 28f).RaycastTarget = false;
        Translated(Caption(engine, badge.Transform, "Caption", "TRY THIS GAME", 36f, Color.White));
        var picture = Rect(engine, "Video", box.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0f, -285f), new(380f, 380f));
        var view = picture.SceneObject.AddComponent<RawImage>();
        view.RaycastTarget = false;
        var name = Rect(engine, "Name", box.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0f, 50f), new(420f, 70f));
        var ads = obj.AddComponent<Ads>();
        ads.utilsAds = obj.AddComponent<UtilsAds>();
        ads.videoPlayer = OutsideServices.FindVideo(engine).AddPlayer(picture.SceneObject);
        ads.view = view;
        ads.nameGame = Caption(engine, name.Transform, "Text", "", 48f, Ink);
        ads.button = button;
        return ads;
    }
}
