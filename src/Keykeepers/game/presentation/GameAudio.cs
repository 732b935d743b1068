using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;

namespace Keykeepers.Game.Presentation;

/// <summary>
/// The level's music and fanfare. Music starts as soon as the player's settings allow it, also
/// when music is switched on after a launch with it off (the sound manager makes its music source
/// only on an allowed play, so nothing else would start it); a win plays the fanfare with a tap.
/// </summary>
public sealed class GameAudio : VelBehaviour
{
    public const string MUSIC = "MusicLoop";
    public const string WIN = "Win";

    protected override void Start()
    {
        if (GAME != null) GAME.onStateChange += OnStateChange;
    }

    protected override void Update()
    {
        var sounds = VELMANAGER?.soundManager;
        if (sounds != null && sounds.MusicSource == null && sounds.CanMusic()) sounds.PlayMusic(MUSIC);
    }

    void OnStateChange(States state)
    {
        if (state != States.Win) return;
        Managers.Sounds?.PlayEffect(WIN);
        Managers.Vibration?.Success();
    }
}
