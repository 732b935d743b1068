/*
 * Builds the popup's object tree in one pass and routes its button presses. RatingPrompt.Show
 * calls Build, and the popup keeps that prompt so both answers can report to its Answered method,
 * which destroys the popup's object. Star presses change only Stars and the glyph colours; nothing
 * is stored until an answer is pressed.
 */
using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using static Keykeepers.Platform.Ui.UiElements;

namespace Keykeepers.Platform.Sdks.Rating;

/// <summary>
/// The rating popup on screen: a dimmed backdrop that takes every stray press, a card, five star
/// buttons and two answers. "Rate" without a chosen star counts as five, as the prompt reads.
/// </summary>
public sealed class RatingPopup : Behaviour
{
    static readonly Color Gold = new(1f, 0.78f, 0.16f);
    static readonly Color Unlit = new(0.78f, 0.8f, 0.86f);
    static readonly Color Ink = new(0.13f, 0.14f, 0.24f);

    public const string TitleCaption = "Enjoying [GAME]?";
    public const string QuestionCaption = "Tap a star to rate it";
    public const string NotNowCaption = "Not now";
    public const string RateCaption = "Rate";

    RatingPrompt _package = null!;
    /// <summary>
    /// Glyph i stands for a rating of i + 1. BuildStar must fill all five slots before Light or
    /// StarButton runs.
    /// </summary>
    readonly Text[] _stars = new Text[5];

    /// <summary>
    /// 0 until a star is tapped, then 1 to 5.
    /// </summary>
    public int Stars { get; private set; }
    public Button NotNow { get; private set; } = null!;
    public Button Rate { get; private set; } = null!;
    /// <summary>
    /// Takes 0 to 4. The button sits on the disc, the glyph's parent, hence the step up.
    /// </summary>
    public Button StarButton(int i) => _stars[i].Transform.Parent!.SceneObject.GetComponent<Button>()!;

    internal static RatingPopup Build(Engine engine, RatingPrompt package)
    {
        // Assigned inside the callback, so the return relies on engine.Build having run it by
        // then.
        RatingPopup popup = null!;
        engine.Build(() =>
        {
            var root = UiElements.Canvas(engine, "Rating Prompt", null, RatingPrompt.SortingOrder);
            popup = root.AddComponent<RatingPopup>();
            popup._package = package;
            Fill(Filling(engine, "Dim", root.Transform), Ink with { A = 0.6f }, 0f);
            var card = Centered(engine, "Card", root.Transform, Vector2.Zero, new(1000f, 900f));
            Fill(card, Color.White, 70f);
            Translated(Caption(engine, Centered(engine, "Title", card.Transform, new(0f, 290f), new(900f, 120f)).Transform, "Text",
                TitleCaption, 78f, Ink));
            Translated(Caption(engine, Centered(engine, "Question", card.Transform, new(0f, 170f), new(900f, 90f)).Transform, "Text",
                QuestionCaption, 50f, Ink with { A = 0.7f }));
            for (var i = 0; i < 5; i++) popup.BuildStar(engine, card.Transform, i);
            // Zero makes Answered close the popup without marking the player as having rated.
            popup.NotNow = popup.Answer(engine, card.Transform, NotNowCaption, new(-230f, -300f), Unlit, () => 0);
            popup.Rate = popup.Answer(engine, card.Transform, RateCaption, new(230f, -300f), Gold, () => popup.Stars == 0 ? 5 : popup.Stars);
        });
        return popup;
    }

    void BuildStar(Engine engine, Transform card, int i)
    {
        // Centres run from -340 to 340 in steps of 170, leaving 20 between the 150-wide discs.
        var rect = Centered(engine, "Star " + (i + 1), card, new((i - 2) * 170f, 10f), new(150f, 150f));
        // A barely visible disc takes the press; the star itself is a glyph.
        Fill(rect, Ink with { A = 0.02f }, 75f);
        _stars[i] = Caption(engine, rect.Transform, "Glyph", "\u2605", 150f, Unlit);
        var button = rect.SceneObject.AddComponent<Button>();
        var value = i + 1;
        button.OnClick += () => Light(value);
    }

    /// <summary>
    /// The stars function is called at the press, not here: Stars is still 0 during the build, so a
    /// plain value would fix Rate at 5.
    /// </summary>
    Button Answer(Engine engine, Transform card, string caption, Vector2 at, Color color, Func<int> stars)
    {
        var rect = Centered(engine, caption, card, at, new(400f, 160f));
        Fill(rect, color, 80f);
        Translated(Caption(engine, rect.Transform, "Caption", caption, 60f, Ink));
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick += () => _package.Answered(this, stars());
        return button;
    }

    void Light(int stars)
    {
        Stars = stars;
        // Repaints all five, so going from 4 down to 2 also dims the third and fourth.
        for (var i = 0; i < _stars.Length; i++) _stars[i].Color = i < stars ? Gold : Unlit;
    }
}
