namespace Keykeepers.Platform.Audio;

/// <summary>How a positional source fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance beyond the minimum distance, silent past the maximum.</summary>
    Logarithmic,
    /// <summary>Straight from full at the minimum distance to silent at the maximum.</summary>
    Linear,
    /// <summary>The game's own curve: full up close, a soft shoulder, then down to silence at the maximum.</summary>
    Custom,
}
