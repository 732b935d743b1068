using Keykeepers.Game.Core;

namespace Keykeepers.Game.Presentation;

/// <summary>A development aid: each press of the pointer logs where it went down, through the cursor tools.</summary>
public class CursorProbe : VelBehaviour
{
    public CursorTools tools = null!;

    protected override void Update()
    {
        if (Engine.Input.PointerPressed && tools != null) tools.MoveTo(SceneObject);
    }
}
