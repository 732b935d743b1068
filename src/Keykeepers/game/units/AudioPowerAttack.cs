using Keykeepers.Game.Core;
using Keykeepers.Platform.Effects;

namespace Keykeepers.Game.Units;

/// <summary>Plays one sound effect <see cref="delay"/> seconds of game time after its object starts (or restarts, reused from a pool): the sound of an attack effect.</summary>
public class AudioPowerAttack : VelBehaviour, IRestartable
{
    /// <summary>Name of the sound clip (only the name is used).</summary>
    public string audio = "";
    public float delay;
    public float volume = 1.0f;

    // Made with the copy (a pool makes its copies at a level's start), not at its first play.
    readonly Action _play;
    readonly Action _start;

    public AudioPowerAttack()
    {
        _play = PlayEffect;
        _start = Start;
    }

    protected override void Start() => InvokeCallback(delay, _play);

    /// <summary>Reused: the wait begins on the next frame, where a new copy's start step would be.</summary>
    public void Restart() => InvokeCallback(0f, _start);

    /// <summary>Hands the clip to the SDK's sound manager, with a pitch drawn from [0.8, 1.2] so repeated hits never sound the same.</summary>
    void PlayEffect() =>
        Managers.Sounds?.PlayEffect(audio, volume, Engine.Random.Range(0.8f, 1.2f), "", 0.03f);
}
