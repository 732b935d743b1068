using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Core;

/// <summary>Marks the root of a level map; the game keeps one copy of a map template per level.</summary>
public sealed class Map : Component
{
}
