using Keykeepers.Game.Core;

namespace Keykeepers.Game.Units;

/// <summary>Plays one sound effect <see cref="delay"/> seconds of game time after its object starts: the sound of an attack effect.</summary>
public class AudioPowerAttack : VelBehaviour
{
    /// <summary>Name of the sound clip (only the name is used).</summary>
    public string audio = "";
    public float delay;
    public float volume = 1.0f;

    protected override void Start() => InvokeCallback(delay, PlayEffect);

    /// <summary>Hands the clip to the SDK's sound manager, with a pitch drawn from [0.8, 1.2] so repeated hits never sound the same.</summary>
    void PlayEffect() =>
        VELMANAGER?.soundManager?.PlayEffect(audio, volume, Engine.Random.Range(0.8f, 1.2f), "", 0.03f);
}
