using Plexa.Core;

namespace Keykeepers.Content;

/// <summary>How the main scene is put together for one run.</summary>
public sealed record MainSceneOptions
{
    /// <summary>Adds the bot that plays by itself, through the screen and the joystick's entry point.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The bot asks to quit after this many won levels; 0 plays on.</summary>
    public int Levels { get; init; }

    /// <summary>What the host asks of the SDK: the development backend, a backend to use instead of the configured one.</summary>
    public SdkOptions Sdk { get; init; } = new();

    /// <summary>Opens this SDK screen by itself once it can (see <see cref="Tools.AdsDemo.Kinds"/>); null opens none.</summary>
    public string? AdsDemo { get; init; }
}
