using Keykeepers.Platform.Audio;

namespace Plexa.Feedback;

/// <summary>One effect channel: its source, and the game time before which it takes no new play.</summary>
public sealed class SoundElement
{
    public AudioSource audioSource = null!;
    public float time;
}
