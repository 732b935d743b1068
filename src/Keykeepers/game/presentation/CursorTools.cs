using System.Globalization;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Presentation;

/// <summary>A debugging aid: logs where the pointer is on screen.</summary>
public class CursorTools : VelBehaviour
{
    /// <summary>Logs "POS cursor" and the pointer's screen position, twice; <paramref name="g"/> is not moved.</summary>
    public void MoveTo(SceneObject g)
    {
        var p = Engine.Input.PointerPosition;
        var text = "POS cursor" + string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", p.X, p.Y, 0f);
        Engine.Log.Info(text);
        Engine.Log.Info(text);
    }
}
