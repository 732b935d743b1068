using System.Numerics;

namespace Keykeepers.Platform.Rendering;

/// <summary>A rectangle of a texture drawn by UI images.</summary>
public sealed class Sprite(Texture2D texture, string name)
{
    public Texture2D Texture { get; } = texture;
    public string Name { get; } = name;
    public Vector2 Size => new(Texture.Width, Texture.Height);
}
