using Keykeepers.Platform.Physics;

namespace Keykeepers.Content.Templates;

/// <summary>
/// Physics layers. A building's snap skin stands a character's radius out from its walls so the
/// dock's pull ends with the character touching the wall; the character passes through the skin.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Character = 8;
    public const int SnapSkin = 9;

    public static void Apply(PhysicsWorld physics) => physics.IgnoreLayerCollision(Character, SnapSkin);
}
