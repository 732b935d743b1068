/*
 * Draws the whole UI for one frame: Draw gathers the canvases, walks each one's transform tree and
 * ends with the ring around the focused control. A parent is painted before its children and a
 * sibling before the next, so later objects cover earlier ones. Rectangles arrive with y counted
 * from the bottom and are flipped with the height that Draw stores first. Text layouts are kept
 * between frames, one per label, and rebuilt only when stale.
 */
using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using Raylib_cs;
using Image = Keykeepers.Platform.Ui.Image;
using Transform = Keykeepers.Platform.Scene.Transform;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the 3D pass in the UI's own order (see <see cref="UiTree"/>):
/// images as rounded rectangles or sprites, raw images, and labels with the system font.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Diagonals use 0.7 because (0.7, 0.7) is about 0.99 long, which keeps the outline nearly as
    /// thick at corners as along the sides.
    /// </summary>
    static readonly Vector2[] OutlineDirections =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f)];

    readonly List<Canvas> _canvases = new(4);
    readonly Dictionary<Text, TextLayout> _layouts = new();
    /// <summary>
    /// Scratch list for the sweep, reused so that destroyed labels are removed after the walk over
    /// the dictionary's keys, not during it.
    /// </summary>
    readonly List<Text> _stale = new();
    readonly FontSet _fonts;
    readonly TextureCache _textures;
    int _frames;
    /// <summary>
    /// Set at the start of Draw; the drawing methods below rely on it for every flip.
    /// </summary>
    float _screenHeight;
    EventSystem? _events;

    public UiRenderer(FontSet fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(Engine engine, int screenHeight)
    {
        _screenHeight = screenHeight;
        UiTree.CollectCanvases(engine, _canvases);
        for (var i = 0; i < _canvases.Count; i++) DrawTree(_canvases[i].Transform, _canvases[i].ScaleFactor);
        DrawFocusRing(engine);
        // The layout dictionary holds its labels as keys, so without this sweep on every 600th
        // draw destroyed ones would pile up.
        if (++_frames % 600 == 0) ForgetDestroyedLabels();
    }

    /// <summary>A ring around the control keys and the gamepad act on, over everything, in white on a dark edge so it shows on any colour.</summary>
    void DrawFocusRing(Engine engine)
    {
        // The event system found is kept until it is destroyed. With no canvas on screen the
        // search is skipped and the reference dropped.
        if (_events is not { IsDestroyed: false }) _events = _canvases.Count == 0 ? null : engine.FindObjectOfType<EventSystem>();
        if (_events?.Focused is not { } focused || focused.GetComponent<RectTransform>() is not { } rect) return;
        var screen = rect.ScreenRect;
        var scale = focused.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var gap = MathF.Max(4f, 14f * scale);
        // The flip takes the control's top edge, y plus height, since Raylib places a rectangle by
        // its top left corner. With y 100, height 50, a 720 high screen and gap 14, the ring
        // starts at 720 - 150 - 14 = 556.
        var area = new Rectangle(screen.X - gap, WorldSpace.FlipY(screen.Y + screen.Height, _screenHeight) - gap, screen.Width + 2 * gap, screen.Height + 2 * gap);
        // Adding the gap to the corner radius keeps the ring's curve parallel to the control's own
        // corner.
        var radius = (focused.GetComponent<Image>()?.CornerRadius ?? 0f) * scale + gap;
        var roundness = Math.Clamp(2f * radius / MathF.Min(area.Width, area.Height), 0f, 1f);
        var thickness = MathF.Max(3f, 14f * scale);
        // Goes first and 2 pixels thicker, so the white ring painted over it leaves a dark rim.
        Raylib.DrawRectangleRoundedLinesEx(area, roundness, 16, thickness + 2f, new Raylib_cs.Color(20, 24, 40, 200));
        Raylib.DrawRectangleRoundedLinesEx(area, roundness, 16, thickness, new Raylib_cs.Color(255, 255, 255, 255));
    }

    void DrawTree(Transform t, float scale)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        // An object with a Canvas adds no factor, because the canvas's ScaleFactor is passed in
        // already. Below it local Y scales multiply: factor 0.5 and a child scaled 1.2 give 0.6
        // for that child's subtree. The result sizes corners, fonts and outlines, while positions
        // come from ScreenRect.
        scale *= t.SceneObject.GetComponent<Canvas>() == null ? t.LocalScale.Y : 1f;
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g) DrawGraphic(g, scale);
        for (var i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), scale);
    }

    void DrawGraphic(Graphic graphic, float scale)
    {
        var rect = graphic.RectTransform;
        if (rect == null) return;
        var color = graphic.DrawColor;
        // Leaves before any texture is fetched or text laid out, so a fully faded graphic costs
        // almost nothing.
        if (color.A <= 0.001f) return;
        var screen = rect.ScreenRect;
        var area = new Rectangle(screen.X, WorldSpace.FlipY(screen.Y + screen.Height, _screenHeight), screen.Width, screen.Height);
        switch (graphic)
        {
            case Image image: DrawImage(image, area, scale, RaylibColors.From(color)); break;
            // A raw image without a texture matches no case and draws nothing.
            case RawImage raw when raw.Texture != null: DrawTexture(_textures.Get(raw.Texture), area, RaylibColors.From(color)); break;
            case Text text: DrawText(text, area, scale, color); break;
        }
    }

    void DrawImage(Image image, Rectangle area, float scale, Raylib_cs.Color color)
    {
        // A sprite takes the place of the rounded rectangle, so CornerRadius has no effect on it.
        if (image.Sprite != null)
        {
            var texture = _textures.Get(image.Sprite.Texture);
            DrawTexture(texture, image.PreserveAspect ? Fit(area, texture) : area, color);
            return;
        }
        var shorter = MathF.Min(area.Width, area.Height);
        // Also keeps the division below away from zero.
        if (shorter <= 0) return;
        // Raylib wants roundness as a share of half the shorter side. Radius 12 at scale 1 on a
        // side of 48 gives 24 / 48 = 0.5; radius 40 would give 1.67 and is clamped to 1, fully
        // round ends.
        var roundness = Math.Clamp(2f * image.CornerRadius * scale / shorter, 0f, 1f);
        if (roundness <= 0) Raylib.DrawRectangleRec(area, color);
        else Raylib.DrawRectangleRounded(area, roundness, 16, color);
    }

    static void DrawTexture(Raylib_cs.Texture2D texture, Rectangle area, Raylib_cs.Color color) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), area, Vector2.Zero, 0, color);

    static Rectangle Fit(Rectangle area, Raylib_cs.Texture2D texture)
    {
        // The smaller ratio makes the whole texture fit. A 50 x 50 texture in a 200 x 100 area
        // gets min(4, 2) = 2, so it is drawn 100 x 100 with 50 free on either side.
        var k = MathF.Min(area.Width / texture.Width, area.Height / texture.Height);
        var w = texture.Width * k;
        var h = texture.Height * k;
        return new Rectangle(area.X + (area.Width - w) / 2, area.Y + (area.Height - h) / 2, w, h);
    }

    void DrawText(Text text, Rectangle area, float scale, Platform.Rendering.Color color)
    {
        if (text.Value.Length == 0) return;
        if (!_layouts.TryGetValue(text, out var layout)) _layouts[text] = layout = new TextLayout();
        if (layout.IsStale(text, scale, area.Width, area.Height)) layout.Build(text, scale, area.Width, area.Height, _fonts);
        // Alignment is read as a cell of a 3 x 3 grid counted row by row: 5 gives row 1 and column
        // 2, the middle row at the right edge.
        var row = (int)text.Alignment / 3;
        var column = (int)text.Alignment % 3;
        // Each step moves the text by half the spare room: none, half or all of it. Text larger
        // than its area has negative spare room, so when centred it spills over equally on both
        // sides.
        var origin = new Vector2(
            area.X + (area.Width - layout.Size.X) * column * 0.5f,
            area.Y + (area.Height - layout.Size.Y) * row * 0.5f);
        if (text.Outline)
        {
            // The outline's alpha is multiplied by the label's, so both fade together.
            var outline = text.OutlineColor with { A = text.OutlineColor.A * color.A };
            var width = MathF.Max(1f, text.OutlineWidth * scale);
            // Eight shifted copies go down before the text itself, which then covers their middle.
            for (var d = 0; d < OutlineDirections.Length; d++) DrawPieces(layout, origin + OutlineDirections[d] * width, outline, true);
        }
        DrawPieces(layout, origin, color, false);
    }

    void DrawPieces(TextLayout layout, Vector2 origin, Platform.Rendering.Color color, bool outline)
    {
        var pieces = layout.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            // Outline copies ignore a piece's own colour, or coloured words would get coloured
            // edges. Otherwise that colour wins but still fades with the label: alpha 0.5 under a
            // label at 0.5 is drawn at 0.25.
            var c = outline || p.Color == null ? color : p.Color.Value with { A = p.Color.Value.A * color.A };
            var font = _fonts.For(p.Bold, p.Face);
            Raylib.DrawTextEx(font, p.Value, origin + p.Offset, p.Size, 0, RaylibColors.From(c));
            // Thickens the glyphs with a second copy shifted right by 3.5% of the size, at least
            // one pixel: 1.4 pixels at size 40.
            if (p.Bold && _fonts.NeedsFakeBold(p.Face))
                Raylib.DrawTextEx(font, p.Value, origin + p.Offset + new Vector2(MathF.Max(1f, p.Size * 0.035f), 0), p.Size, 0, RaylibColors.From(c));
        }
    }

    void ForgetDestroyedLabels()
    {
        _stale.Clear();
        foreach (var text in _layouts.Keys)
            if (text.IsDestroyed) _stale.Add(text);
        for (var i = 0; i < _stale.Count; i++) _layouts.Remove(_stale[i]);
    }

    /// <summary>
    /// Lets go of the layouts only; the fonts and textures were handed in and stay as they are.
    /// </summary>
    public void Dispose() => _layouts.Clear();
}
