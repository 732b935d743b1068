using System.Numerics;
using Keykeepers.Content;
using Keykeepers.Desktop.Hosting;
using Keykeepers.Desktop.Rendering;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Ui;
using Plexa.Feedback;
using Xunit.Abstractions;
using ResourceStore = Keykeepers.Platform.Resources.Resources;

namespace Keykeepers.Desktop.Tests;

/// <summary>
/// Every label that shows an entry of a text table, in every language the game ships, laid out
/// with the fonts the window draws with (found through fontconfig, as the host finds them) at the
/// size it is drawn at on the reference screen: it fits its box, a one-line label stays on one
/// line, a label that shrinks to fit keeps most of its size, and no label runs over a button of
/// its screen that is not its own.
/// </summary>
public sealed class LabelFitTests(ITestOutputHelper output) : IDisposable
{
    // Below this share of its size a label that shrank to fit reads as squeezed.
    const float SmallestShare = 0.62f;

    readonly string _dir = Directory.CreateTempSubdirectory("kk-labels-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    sealed record Label(Text Text, string Key, bool Caption);

    [Fact]
    public void Every_translated_label_fits_its_box_in_every_language()
    {
        var log = new Log { WriteToConsole = false };
        var files = FontFiles.Prepare(GameTexts.ByLanguage(new ResourceStore(null, log)));
        var fonts = FontSet.ForMeasuring(log, files);
        using var engine = new Engine(new EngineOptions { DataDirectory = _dir, LogToConsole = false });
        engine.Screen.Width = 1248;
        engine.Screen.Height = 2688;
        engine.Glyphs.Covers = files.Covers;
        engine.Keyboard.Supported = false;
        OutsideSdks.Register(engine);
        MainScene.Build(engine, new MainSceneOptions());
        for (var i = 0; i < 10; i++) engine.Tick(1 / 60f);
        // The screens made only when first shown.
        engine.Rating.Show(force: true);
        engine.Ads.ShowMediationDebugger();
        engine.Tick(1 / 60f);

        var i18n = engine.FindObjectOfType<I18nManager>(includeInactive: true)!;
        var labels = Labels(engine);
        Assert.True(labels.Count > 40, $"only {labels.Count} translated labels found");
        var languages = i18n.i18NResourcesManager.i18ns.Keys.ToList();
        Assert.Equal(12, languages.Count);
        var layout = new TextLayout();
        var faults = new List<string>();
        foreach (var language in languages)
        {
            if (!Drawable(files, i18n, language)) { output.WriteLine($"{language}: no installed font draws it; left out as the game leaves it out"); continue; }
            i18n.SetLanguage(language);
            engine.Captions.Refresh();
            foreach (var label in labels)
            {
                var value = label.Caption ? engine.Captions.Get(label.Key) : i18n.GetString(label.Key).Replace("[GAME]", engine.Application.ProductName, StringComparison.Ordinal);
                if (Environment.GetEnvironmentVariable("KK_LABELS_VERBOSE") == "1") output.WriteLine($"{language} {Path(label.Text)} {Describe(label.Text, value, layout, fonts)}");
                var fault = Check(label.Text, value.Replace("{0}", "88", StringComparison.Ordinal), layout, fonts, labels, engine);
                if (fault != null) faults.Add($"{language} {Path(label.Text)} \"{Short(value)}\": {fault}");
            }
        }
        foreach (var fault in faults) output.WriteLine(fault);
        Assert.True(faults.Count == 0, $"{faults.Count} labels do not fit, the first: {faults.FirstOrDefault()}");
    }

    static string? Check(Text text, string value, TextLayout layout, FontSet fonts, List<Label> labels, Engine engine)
    {
        var rect = text.RectTransform!;
        var box = rect.ScreenRect;
        var scale = Scale(text.Transform);
        var saved = text.Value;
        text.Value = value;
        try
        {
            layout.Build(text, scale, box.Width, box.Height, fonts);
            var size = layout.Size;
            if (size.X > box.Width + 1f || size.Y > box.Height + 1f)
                return $"{size.X:0}x{size.Y:0} in a {box.Width:0}x{box.Height:0} box";
            if (!text.Wrap && layout.Lines > 1 + value.Count(c => c == '\n')) return $"{layout.Lines} lines for a one-line label";
            var largest = layout.Pieces.Count == 0 ? 0f : layout.Pieces.Max(p => p.Size);
            if (text.BestFit && largest > 0 && largest < SmallestShare * text.FontSize * scale)
                return $"squeezed to {largest / (text.FontSize * scale):P0} of its size";
            return OverButton(text, box, size);
        }
        finally { text.Value = saved; }
    }

    /// <summary>A button of the label's screen, not its own, that the drawn text runs over.</summary>
    static string? OverButton(Text text, UiRect box, Vector2 size)
    {
        var row = (int)text.Alignment / 3;
        var column = (int)text.Alignment % 3;
        // The box's y grows upwards; the text's rows go down from the box's top.
        var left = box.X + (box.Width - size.X) * column * 0.5f;
        var top = box.Y + box.Height - (box.Height - size.Y) * row * 0.5f;
        var drawn = new UiRect(left, top - size.Y, size.X, size.Y);
        var screen = ScreenRoot(text.Transform);
        if (screen == null) return null;
        foreach (var button in screen.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (IsAbove(button.Transform, text.Transform) || button.GetComponent<RectTransform>() is not { } r) continue;
            // Only buttons shown together with the label: the same active branch below the screen.
            if (!ShownTogether(button.Transform, text.Transform)) continue;
            var other = r.ScreenRect;
            var overlapX = MathF.Min(drawn.X + drawn.Width, other.X + other.Width) - MathF.Max(drawn.X, other.X);
            var overlapY = MathF.Min(drawn.Y + drawn.Height, other.Y + other.Height) - MathF.Max(drawn.Y, other.Y);
            if (overlapX > 2f && overlapY > 2f) return $"runs {overlapX:0} px over the button {button.SceneObject.Name}";
        }
        return null;
    }

    /// <summary>
    /// Whether the two show at once when their common ancestor shows: nothing on the way down to
    /// either is switched off (a step of a screen, a panel shown instead of another).
    /// </summary>
    static bool ShownTogether(Transform a, Transform b)
    {
        for (Transform? t = a; t != null; t = t.Parent)
            if (IsAbove(t, b)) return ActiveBelow(a, t) && ActiveBelow(b, t);
        return false;
    }

    static bool ActiveBelow(Transform? t, Transform common)
    {
        for (; t != null && t != common; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    static bool IsAbove(Transform candidate, Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == candidate) return true;
        return false;
    }

    /// <summary>The object right under the label's top-level canvas: one screen (a menu, a panel, a card).</summary>
    static Transform? ScreenRoot(Transform t)
    {
        Transform? below = null;
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() != null && !HasCanvasAbove(p)) return below ?? p;
            below = p;
        }
        return null;
    }

    static bool HasCanvasAbove(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    /// <summary>The pixel scale the label is drawn at, as the renderer finds it.</summary>
    static float Scale(Transform t)
    {
        var scale = 1f;
        Canvas? top = null;
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() is { } canvas) top = canvas;
            else scale *= p.LocalScale.Y;
        }
        return scale * (top?.ScaleFactor ?? 1f);
    }

    static List<Label> Labels(Engine engine)
    {
        var labels = new List<Label>();
        foreach (var text in engine.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (text.RectTransform == null || text.GetComponentInParent<Canvas>() == null) continue;
            if (text.GetComponent<I18nElement>() is { } element)
                labels.Add(new Label(text, element.Key.Length > 0 ? element.Key : text.Value, false));
            else if (text.GetComponent<CaptionLabel>() is { } caption)
                labels.Add(new Label(text, caption.Key, true));
        }
        return labels;
    }

    static bool Drawable(FontFiles files, I18nManager i18n, string language)
    {
        var table = i18n.i18NResourcesManager.GetStrings(language)!;
        return table.Values.All(v => v.EnumerateRunes().All(r => files.Covers(r.Value)));
    }

    static string Path(Text text)
    {
        var names = new List<string>();
        for (var t = text.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names.Skip(Math.Max(0, names.Count - 4)));
    }

    static string Describe(Text text, string value, TextLayout layout, FontSet fonts)
    {
        var box = text.RectTransform!.ScreenRect;
        var saved = text.Value;
        text.Value = value;
        layout.Build(text, Scale(text.Transform), box.Width, box.Height, fonts);
        text.Value = saved;
        var largest = layout.Pieces.Count == 0 ? 0f : layout.Pieces.Max(p => p.Size);
        return $"{layout.Size.X:0}x{layout.Size.Y:0} in {box.Width:0}x{box.Height:0}, {layout.Lines} lines, {largest / (text.FontSize * Scale(text.Transform)):P0}";
    }

    static string Short(string value) => value.Length > 30 ? value[..30] + "…" : value.Replace("\n", " ", StringComparison.Ordinal);
}
