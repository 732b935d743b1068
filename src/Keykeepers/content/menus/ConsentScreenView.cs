/*
 * Assembles the consent dialog and hands its pieces to the GdprManager, which owns the canvas and
 * receives the steps, buttons, toggles, partner grid and partner button template through its
 * fields. Build creates the canvas, the dimmed backdrop and the card, then has one method per step
 * fill that card. A single list of texts is passed through the three step methods and stored on
 * the manager at the end. Nothing here reacts to a tap or hides a step.
 */
using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using Plexa.Services;
using Keykeepers.Content.Templates;
using static Keykeepers.Content.Menus.UiKit;
using W = Keykeepers.Content.Menus.ConsentWording;

namespace Keykeepers.Content.Menus;

/// <summary>
/// The consent screens' canvas, placed under the consent manager: a dimmed screen with one card
/// holding the three steps, their buttons, the partner grid and the two toggles.
/// </summary>
public static class ConsentScreenView
{
    /// <summary>
    /// Higher than the ad overlay's 850, which gives the two canvases a definite order when both
    /// are present.
    /// </summary>
    public const int SortingOrder = 950;
    /// <summary>
    /// The steps place their content by offsets from the centre, so this height limits them: half
    /// of 1960 is 980, and the lower button's centre at -800 is 180 units from the bottom edge. A
    /// shorter card needs new offsets.
    /// </summary>
    static readonly Vector2 CardSize = new(1120f, 1960f);

    public static void Build(Engine engine, GdprManager gdpr)
    {
        var canvasObject = engine.CreateObject("Consent Canvas", gdpr.Transform);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        gdpr.canvas = canvas;
        // Created before the card, as its sibling, so that the card is drawn over the dimming.
        var dim = FullScreen(engine, "Dim", canvasObject.Transform);
        Panel(dim, Palette.Ink with { A = 0.75f }, 0f);
        var card = Element(engine, "Card", canvasObject.Transform, Center, Vector2.Zero, CardSize);
        Panel(card, Palette.Cream, 64f);
        var texts = new List<Text>();
        gdpr.step1 = BuildStep1(engine, card.Transform, gdpr, texts);
        gdpr.step2 = BuildStep2(engine, card.Transform, gdpr, texts);
        gdpr.step3 = BuildStep3(engine, card.Transform, gdpr, texts);
        // Copied only after all three steps have added their texts, because the array does not
        // follow later additions to the list. It holds eight entries in build order: two from step
        // 1, two from step 2 and four from step 3. Button captions are not among them.
        gdpr.texts = texts.ToArray();
        // The manager gets the template, not finished buttons; the grid built in step 2 is left
        // empty here.
        gdpr.pfBPrivacy = PartnerButton;
    }

    /// <summary>One partner's button: a rounded tile whose first label the consent manager fills with the partner's name.</summary>
    public static readonly Prefab<Button> PartnerButton = new("bPrivacy", engine =>
    {
        var rect = engine.CreateObject("bPrivacy").AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(330f, 110f);
        Panel(rect, Palette.Blue, 30f);
        rect.SceneObject.AddComponent<Button>();
        // This must stay the first label in the button, since that is the one that receives the
        // partner's name.
        Label(engine, "Label", rect.Transform, "", 42f, Color.White, bold: true);
        return rect.SceneObject;
    });

    /// <summary>
    /// The returned object is the root of the whole step, so the manager can switch its texts and
    /// buttons together.
    /// </summary>
    static SceneObject BuildStep1(Engine engine, Transform card, GdprManager gdpr, List<Text> texts)
    {
        var step = Step(engine, card, "Step1");
        Heading(engine, step, W.Step1Title, texts);
        Body(engine, step, W.Step1Body, new Vector2(0f, 330f), 600f, texts);
        gdpr.bS1Accept = Action(engine, step, "bS1Accept", W.AcceptAll, Palette.Green, -560f);
        gdpr.bS1No = Action(engine, step, "bS1No", W.LetMeChoose, Palette.Stone, -800f);
        return step.SceneObject;
    }

    static SceneObject BuildStep2(Engine engine, Transform card, GdprManager gdpr, List<Text> texts)
    {
        var step = Step(engine, card, "Step2");
        Heading(engine, step, W.Step2Title, texts);
        Body(engine, step, W.Step2Body, new Vector2(0f, 600f), 300f, texts);
        var grid = Element(engine, "Partners", step.Transform, Center, new Vector2(0f, 40f), new Vector2(1040f, 700f));
        // With a centred pivot the 700-high grid around y = 40 reaches from 390 down to -310,
        // which keeps it above the Accept button centred at -560.
        grid.Pivot = new Vector2(0.5f, 0.5f);
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        // Three cells of 320 and two gaps of 24 take 1008 of the grid's 1040 width. In height,
        // five rows take 5 × 110 + 4 × 24 = 646 of 700, so a sixth row, and with it a sixteenth
        // partner, would run past the box.
        layout.Columns = 3;
        layout.CellSize = new Vector2(320f, 110f);
        layout.Spacing = new Vector2(24f, 24f);
        gdpr.gridPrivacies = grid.SceneObject;
        gdpr.bS2Accept = Action(engine, step, "bS2Accept", W.AcceptAll, Palette.Green, -560f);
        gdpr.bS2Next = Action(engine, step, "bS2Next", W.Next, Palette.Stone, -800f);
        return step.SceneObject;
    }

    static SceneObject BuildStep3(Engine engine, Transform card, GdprManager gdpr, List<Text> texts)
    {
        var step = Step(engine, card, "Step3");
        Heading(engine, step, W.Step3Title, texts);
        // The two rows are 170 high and 220 apart, which leaves a gap of 50 between them.
        gdpr.togAnalytics = Choice(engine, step, "togAnalytics", W.AnalyticsChoice, 460f, texts);
        gdpr.togAds = Choice(engine, step, "togAds", W.AdsChoice, 240f, texts);
        Body(engine, step, W.Step3Body, new Vector2(0f, -60f), 220f, texts);
        gdpr.bS3Accept = Action(engine, step, "bS3Accept", W.Confirm, Palette.Green, -560f);
        gdpr.bS3Back = Action(engine, step, "bS3Back", W.Back, Palette.Stone, -800f);
        return step.SceneObject;
    }

    /// <summary>
    /// All steps are laid over the same card and use the same button positions, so two steps shown
    /// at once would overlap.
    /// </summary>
    static RectTransform Step(Engine engine, Transform card, string name) => FullScreen(engine, name, card);

    /// <summary>
    /// The English wording serves both as the label's first text and as its translation key, so
    /// changing a constant in ConsentWording also changes the key.
    /// </summary>
    static void Heading(Engine engine, RectTransform step, string value, List<Text> texts)
    {
        var box = Element(engine, "Title", step.Transform, Top, new Vector2(0f, -150f), new Vector2(1000f, 140f));
        texts.Add(Translated(Label(engine, "Text", box.Transform, value, 80f, Palette.Ink, bold: true), value));
    }

    static void Body(Engine engine, RectTransform step, string value, Vector2 at, float height, List<Text> texts)
    {
        var box = Element(engine, "Body", step.Transform, Center, at, new Vector2(960f, height));
        texts.Add(Translated(Label(engine, "Text", box.Transform, value, 50f, Palette.Ink), value));
    }

    /// <summary>
    /// The steps pass y = -560 for the upper button and -800 for the lower one; at 180 high that
    /// leaves 60 between them. Button is qualified with UiKit because the bare name is also the
    /// component type returned here.
    /// </summary>
    static Button Action(Engine engine, RectTransform step, string name, string caption, Color color, float y) =>
        UiKit.Button(engine, name, step.Transform, Center, new Vector2(0f, y), new Vector2(760f, 180f), color, caption, 70f, Palette.Ink);

    /// <summary>A row with the choice's wording on the left and a switch on the right (its knob, colour and mark show the choice).</summary>
    static Toggle Choice(Engine engine, RectTransform step, string name, string value, float y, List<Text> texts)
    {
        var row = Element(engine, name + " Row", step.Transform, Center, new Vector2(0f, y), new Vector2(980f, 170f));
        // The row's background takes no taps, so touching the wording does not flip the switch.
        Panel(row, Color.White, 40f).RaycastTarget = false;
        var label = Element(engine, "Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(350f, 0f), new Vector2(660f, 150f));
        var text = Translated(Label(engine, "Text", label.Transform, value, 50f, Palette.Ink), value);
        text.Alignment = TextAlignment.MiddleLeft;
        texts.Add(text);
        // The tap area is the switch and a margin around it.
        var box = Element(engine, name, row.Transform, new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(220f, 150f));
        // Fully transparent: it gives the toggle a surface to be tapped without showing. At 220 by
        // 150 it reaches past the 200 by 104 switch by 10 at each side and 23 above and below.
        Panel(box, Color.White with { A = 0f }, 0f);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Knob = SwitchKnob.Build(engine, box.Transform, Center, Vector2.Zero, new Vector2(200f, 104f));
        // Both choices start switched on, and setting this without notifying keeps listeners from
        // taking it for a player's change.
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }
}
