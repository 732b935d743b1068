using Keykeepers.Platform.Rendering;

namespace Keykeepers.Game.Presentation;
using Keykeepers.Game.Core;

/// <summary>The game's palette, each colour kept as the HTML string a designer edits and parsed at start.</summary>
public class ColorTools : VelBehaviour
{
    public const string DEFAULT_PURPULE = "#6667ab";
    public const string DEFAULT_PINK = "#da70d6";
    public const string DEFAULT_GREEN = "#50c878";
    public const string DEFAULT_BLUE = "#69a0ce";
    public const string DEFAULT_GREY = "#6f7381";
    public const string DEFAULT_RED = "#c94235";

    public Color purpule;
    public string _sPurpuleColor = DEFAULT_PURPULE;
    public Color pink;
    public string _sPinkColor = DEFAULT_PINK;
    public Color green;
    public string _sGreenColor = DEFAULT_GREEN;
    public Color blue;
    public string _sBlueColor = DEFAULT_BLUE;
    public Color grey;
    public string _sGreyColor = DEFAULT_GREY;
    public Color red;
    public string _sRedColor = DEFAULT_RED;

    protected override void Start() => Parse();

    /// <summary>Reads the six strings into their colours; an unreadable one is logged and keeps its colour.</summary>
    public void Parse()
    {
        purpule = Read(_sPurpuleColor, purpule);
        pink = Read(_sPinkColor, pink);
        green = Read(_sGreenColor, green);
        blue = Read(_sBlueColor, blue);
        grey = Read(_sGreyColor, grey);
        red = Read(_sRedColor, red);
    }

    Color Read(string text, Color current)
    {
        if (Color.TryParseHtml(text, out var parsed)) return parsed;
        Engine.Log.Warning($"[ColorTools] '{text}' is not an HTML colour");
        return current;
    }
}
