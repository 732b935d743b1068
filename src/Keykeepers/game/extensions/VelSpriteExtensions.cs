using Keykeepers.Platform.Rendering;

namespace Keykeepers.Game.Extensions;

public static class VelSpriteExtensions
{
    /// <summary>A sprite over a copy of this sprite's texture, covering all of it, so the copy can be recoloured alone.</summary>
    public static Sprite Duplicate(this Sprite sprite) => new(sprite.Texture.Duplicate(), sprite.Name);
}
