using Keykeepers.Game.Core;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Presentation;

/// <summary>A menu button's bounce when it is pressed, through the scene's screen helpers.</summary>
public class ButtonFeel : VelBehaviour
{
    Button? _button;
    UiTools? _tools;

    protected override void Awake()
    {
        base.Awake();
        _button = GetComponent<Button>();
        if (_button != null) _button.OnClick += Bounce;
    }

    void Bounce()
    {
        _tools ??= Engine.FindObjectOfType<UiTools>();
        if (_tools != null && _button != null) _tools.SetClickAnimation(_button);
    }
}
