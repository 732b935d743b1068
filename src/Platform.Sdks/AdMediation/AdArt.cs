using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using static Keykeepers.Platform.Sdks.AdMediation.AdUi;

namespace Keykeepers.Platform.Sdks.AdMediation;

/// <summary>
/// The stand-in creative's pictures, drawn from rounded panels: the promoted game's app icon (a
/// puzzle piece on a tile) and the card's hero picture (a harbour at sunset with pieces floating
/// in the sky). The icon's colours follow the promoted game's name, so another game's card
/// looks like another game's.
/// </summary>
internal static class AdArt
{
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Color Sky = new(0.55f, 0.8f, 0.96f);
    static readonly Color SkyLow = new(0.98f, 0.8f, 0.6f);
    static readonly Color Sun = new(1f, 0.86f, 0.3f);
    static readonly Color Sea = new(0.13f, 0.45f, 0.74f);
    static readonly Color SeaLight = new(0.3f, 0.64f, 0.9f);
    static readonly Color Hull = new(0.55f, 0.3f, 0.18f);
    static readonly Color Sail = new(0.98f, 0.97f, 0.93f);

    /// <summary>The tile colours of the built-in game and of a few others, picked by the name.</summary>
    static readonly Color[] Tiles =
    [
        new(0.13f, 0.62f, 0.7f), new(0.9f, 0.42f, 0.3f), new(0.45f, 0.36f, 0.82f), new(0.24f, 0.66f, 0.4f), new(0.92f, 0.6f, 0.16f),
    ];

    /// <summary>The app icon: a rounded tile with a puzzle piece; <see cref="Paint"/> colours it for a game.</summary>
    public static Image[] Icon(Engine engine, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var tile = Element(engine, "Icon", parent, anchor, position, new Vector2(size, size));
        var tileImage = Panel(tile, Tiles[0], size * 0.22f);
        var u = size / 10f;
        // The piece: a body with a knob on top and on the right, and a notch on the left cut in the tile's colour.
        Panel(Element(engine, "Piece", tile.Transform, Center, new Vector2(-0.3f * u, -0.4f * u), new Vector2(5.2f * u, 5.2f * u)), Color.White, 0.6f * u);
        Panel(Element(engine, "Knob", tile.Transform, Center, new Vector2(-0.3f * u, 2.5f * u), new Vector2(2f * u, 2f * u)), Color.White, u);
        Panel(Element(engine, "Knob", tile.Transform, Center, new Vector2(2.6f * u, -0.4f * u), new Vector2(2f * u, 2f * u)), Color.White, u);
        var notch = Panel(Element(engine, "Notch", tile.Transform, Center, new Vector2(-2.9f * u, -0.4f * u), new Vector2(2f * u, 2f * u)), Tiles[0], u);
        return [tileImage, notch];
    }

    /// <summary>Colours an icon made by <see cref="Icon"/> for the game named <paramref name="name"/>.</summary>
    public static void Paint(Image[] icon, string name, bool builtIn)
    {
        var color = builtIn ? Tiles[0] : Tiles[1 + (int)(StableHash(name) % (uint)(Tiles.Length - 1))];
        for (var i = 0; i < icon.Length; i++) icon[i].Color = color;
    }

    /// <summary>The hero picture, filling <paramref name="frame"/>: sky, sun, sea with a sailing boat, two pieces in the sky.</summary>
    public static void Hero(Engine engine, RectTransform frame, float radius)
    {
        var size = frame.SizeDelta;
        Panel(frame, Sky, radius);
        var bottom = new Vector2(0.5f, 0f);
        // A warm band low in the sky, then the sea over the lower third with a lighter band of waves.
        Panel(Element(engine, "Glow", frame.Transform, bottom, new Vector2(0f, size.Y * 0.44f), new Vector2(size.X, size.Y * 0.2f)), SkyLow, 0f);
        Panel(Element(engine, "Sun", frame.Transform, bottom, new Vector2(size.X * 0.22f, size.Y * 0.5f), new Vector2(size.Y * 0.26f, size.Y * 0.26f)), Sun, size.Y * 0.13f);
        // Rounded below like the frame, square where it meets the sky.
        Panel(Element(engine, "Sea", frame.Transform, bottom, new Vector2(0f, size.Y * 0.18f), new Vector2(size.X, size.Y * 0.36f)), Sea, radius);
        Panel(Element(engine, "Sea", frame.Transform, bottom, new Vector2(0f, size.Y * 0.27f), new Vector2(size.X, size.Y * 0.18f)), Sea, 0f);
        Panel(Element(engine, "Waves", frame.Transform, bottom, new Vector2(0f, size.Y * 0.35f), new Vector2(size.X, size.Y * 0.05f)), SeaLight, 0f);
        Panel(Element(engine, "Waves", frame.Transform, bottom, new Vector2(-size.X * 0.15f, size.Y * 0.24f), new Vector2(size.X * 0.3f, size.Y * 0.025f)), SeaLight, size.Y * 0.012f);
        Panel(Element(engine, "Waves", frame.Transform, bottom, new Vector2(size.X * 0.3f, size.Y * 0.15f), new Vector2(size.X * 0.22f, size.Y * 0.025f)), SeaLight, size.Y * 0.012f);
        // The boat: hull on the waves, a mast and its sail.
        var boatX = -size.X * 0.18f;
        Panel(Element(engine, "Mast", frame.Transform, bottom, new Vector2(boatX, size.Y * 0.52f), new Vector2(size.X * 0.012f, size.Y * 0.3f)), Hull, 0f);
        Panel(Element(engine, "Sail", frame.Transform, bottom, new Vector2(boatX + size.X * 0.06f, size.Y * 0.55f), new Vector2(size.X * 0.1f, size.Y * 0.22f)), Sail, size.Y * 0.02f);
        Panel(Element(engine, "Hull", frame.Transform, bottom, new Vector2(boatX, size.Y * 0.36f), new Vector2(size.X * 0.26f, size.Y * 0.07f)), Hull, size.Y * 0.035f);
        // Pieces drifting in the sky, as in the game.
        Piece(engine, frame.Transform, new Vector2(size.X * 0.3f, size.Y * 0.8f), size.Y * 0.16f, Tiles[4]);
        Piece(engine, frame.Transform, new Vector2(-size.X * 0.05f, size.Y * 0.88f), size.Y * 0.11f, Tiles[1]);
    }

    static void Piece(Engine engine, Transform parent, Vector2 at, float size, Color color)
    {
        var bottom = new Vector2(0.5f, 0f);
        var u = size / 5f;
        Panel(Element(engine, "Piece", parent, bottom, at, new Vector2(size, size)), color, u * 0.5f);
        Panel(Element(engine, "Knob", parent, bottom, at + new Vector2(0f, size * 0.55f), new Vector2(2f * u, 2f * u)), color, u);
        Panel(Element(engine, "Knob", parent, bottom, at + new Vector2(size * 0.55f, 0f), new Vector2(2f * u, 2f * u)), color, u);
    }

    /// <summary>FNV-1a over the name's characters: the same colour on every run and machine.</summary>
    static uint StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text) hash = (hash ^ c) * 16777619u;
        return hash;
    }
}
