using Keykeepers.Game.Core;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content.Menus;

/// <summary>The click every menu button makes, through the SDK's sound manager.</summary>
public sealed class ButtonSound : VelBehaviour
{
    public const string SOUND = "Button";

    protected override void Awake()
    {
        base.Awake();
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += Play;
    }

    void Play() => Managers.Sounds?.PlayEffect(SOUND, 0.8f);
}
