/*
 * Carries one play's options from SoundManager's PlayEffect overloads to its _PlayEffect, in a
 * single instance overwritten for each play.
 */
using Keykeepers.Platform.Scene;

namespace Plexa.Feedback;

/// <summary>How one effect is played.</summary>
public sealed class SoundEffectSetup
{
    public float delta = 0.03f;
    public string key = "";
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public Transform? spacialParent;
    public float spacialMaxDistance = 10f;
}
