namespace Keykeepers.Platform.Rendering;

/// <summary>
/// How a surface is drawn: a colour multiplied by an optional texture (white when none). A
/// material is a shared asset: every renderer slot holding it changes with it.
/// </summary>
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? Texture { get; set; }

    public Material(Color color, Texture2D? texture = null, string name = "")
    {
        Color = color;
        Texture = texture;
        Name = name;
    }

    public Material(Material source) : this(source.Color, source.Texture, source.Name) { }
}
