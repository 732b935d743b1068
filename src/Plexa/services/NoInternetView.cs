/*
 * Builds the offline panel in code, from the dim layer to the card and its texts, and returns the
 * canvas object so that one SetActive call can switch the whole panel.
 */
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using static Keykeepers.Platform.Ui.UiElements;

namespace Plexa.Services;

/// <summary>The no-connection panel: a full-screen canvas over the menus that takes every press while it shows.</summary>
public static class NoInternetView
{
    /// <summary>
    /// Must stay above the cross-promotion canvas, which sorts at 50, for the panel to cover it.
    /// </summary>
    public const int SortingOrder = 800;
    static readonly Color Ink = new(0.13f, 0.14f, 0.24f);
    static readonly Color Warn = new(0.93f, 0.33f, 0.31f);

    public static SceneObject Build(Engine engine, SceneObject parent)
    {
        var obj = UiElements.Canvas(engine, "No Internet", parent.Transform, SortingOrder);
        Fill(Filling(engine, "Dim", obj.Transform), Ink with { A = 0.82f }, 0f);
        var card = Centered(engine, "Card", obj.Transform, new(0f, 0f), new(1040f, 700f));
        Fill(card, Color.White, 70f);
        var icon = Centered(engine, "Icon", card.Transform, new(0f, 190f), new(170f, 170f));
        // 85 is half the icon's 170 side; resize both together to keep its shape.
        Fill(icon, Warn, 85f).RaycastTarget = false;
        Caption(engine, icon.Transform, "Mark", "!", 130f, Color.White);
        // Offsets are from the card's centre: the title spans -50 to 70, between the message's top
        // at -75 and the icon's bottom at 105.
        Translated(Caption(engine, Centered(engine, "Title", card.Transform, new(0f, 10f), new(960f, 120f)).Transform, "Text", "NO CONNECTION", 92f, Ink));
        Translated(Caption(engine, Centered(engine, "Message", card.Transform, new(0f, -150f), new(960f, 150f)).Transform, "Text",
            "Check your internet connection\nto keep playing.", 52f, Ink with { A = 0.75f }));
        return obj;
    }
}
