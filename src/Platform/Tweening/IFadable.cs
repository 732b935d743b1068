using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Tweening;

/// <summary>Something with an opacity in [0, 1] that <see cref="TweenShortcuts.DoFade"/> can animate (UI images, labels).</summary>
public interface IFadable
{
    float Alpha { get; set; }

    /// <summary>The engine whose tweens run the fade: the fadable's own scene.</summary>
    Engine Engine { get; }
}
