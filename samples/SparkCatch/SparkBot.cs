using Keykeepers.Platform.Scene;

namespace SparkCatch;

/// <summary>Plays by itself for headless runs: it taps a fixed reaction time after a spark lights.</summary>
public sealed class SparkBot : Behaviour
{
    public const float ReactionSeconds = 0.25f;

    public SparkGame? game;
    float _waited = -1f;

    protected override void Update()
    {
        if (game == null) return;
        if (!game.IsLit) { _waited = -1f; return; }
        if (_waited < 0) _waited = 0;
        _waited += Engine.Time.DeltaTime;
        if (_waited < ReactionSeconds) return;
        game.Tap();
        _waited = -1f;
    }
}
