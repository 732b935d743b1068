namespace Keykeepers.Platform.App;

/// <summary>The screen in pixels; origin at the bottom left, y up. The host keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1248;
    public int Height { get; set; } = 2688;
    public float Dpi { get; set; } = 160f;
}
