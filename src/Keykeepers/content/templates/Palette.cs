/*
 * Holds the shared colours for the content and derives shades from them. Html turns a string into
 * a colour and fills the fields once, when the class is first used, while Darker and Lighter blend
 * a given colour towards Ink or white on each call.
 */
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Content.Templates;

/// <summary>
/// The colours the content is built in: the six of the game's palette component, and the few
/// supporting tones a level needs around them (grass, sand, wood, gold, ink).
/// </summary>
public static class Palette
{
    /// <summary>
    /// These six are read from ColorTools, so changing its defaults recolours the content too.
    /// </summary>
    public static readonly Color Purple = Html(ColorTools.DEFAULT_PURPULE);
    public static readonly Color Pink = Html(ColorTools.DEFAULT_PINK);
    public static readonly Color Green = Html(ColorTools.DEFAULT_GREEN);
    public static readonly Color Blue = Html(ColorTools.DEFAULT_BLUE);
    public static readonly Color Grey = Html(ColorTools.DEFAULT_GREY);
    public static readonly Color Red = Html(ColorTools.DEFAULT_RED);

    public static readonly Color Sky = Html("#9fd8ef");
    public static readonly Color Grass = Html("#86cf7e");
    public static readonly Color GrassDark = Html("#6dbb6a");
    public static readonly Color Sand = Html("#f1dcaa");
    public static readonly Color Wood = Html("#a0735a");
    public static readonly Color Leaf = Html("#3fa37c");
    public static readonly Color Gold = Html("#ffcc4d");
    public static readonly Color Orange = Html("#ff914d");
    public static readonly Color Skin = Html("#ffd3a8");
    public static readonly Color Ink = Html("#2b2d5c");
    public static readonly Color Cream = Html("#fff6e3");
    public static readonly Color Stone = Html("#b9bcc7");

    /// <summary>
    /// A string that cannot be parsed gives white and no error, so a typo shows up as a white
    /// shape.
    /// </summary>
    public static Color Html(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;

    /// <summary>
    /// Blends towards Ink, not black, so shadows keep a blue tint. Alpha is restored from the input
    /// because the blend would otherwise shift a translucent colour's opacity.
    /// </summary>
    public static Color Darker(Color c, float amount = 0.3f) => Color.Lerp(c, Ink, amount) with { A = c.A };

    /// <summary>
    /// At the default 0.4, a channel of 0.5 becomes 0.7.
    /// </summary>
    public static Color Lighter(Color c, float amount = 0.4f) => Color.Lerp(c, Color.White, amount) with { A = c.A };
}
