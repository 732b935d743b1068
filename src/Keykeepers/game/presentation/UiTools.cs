using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Platform.Tweening;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Presentation;

/// <summary>Button feedback: a press bounce that restarts from rest, and a selected/unselected scale.</summary>
public class UiTools : VelBehaviour
{
    public void SetClickAnimation(Button b)
    {
        // Rewinding first puts the scale back at rest, so two quick presses never stack two bounces.
        Engine.Tweens.RewindTweensOf(b.Transform);
        b.Transform.DoPunchScale(new Vector3(0.2f), 0.3f, 5, 1f);
    }

    public void SetActiveAnimation(Button b) => b.Transform.DoScale(new Vector3(1.2f), 0.2f);

    public void SetUnactiveAnimation(Button b) => b.Transform.DoScale(Vector3.One, 0.2f);
}
