using Plexa.Store;

namespace SparkCatch;

/// <summary>
/// One screen, a few seconds a round: a spark lights now and then for a moment, and a tap while
/// it is lit catches it. A round of <see cref="RoundSeconds"/> is won with <see cref="CatchesToWin"/>
/// catches. Each round is one game for the SDK (started and finished through the SDK root), and
/// between rounds the SDK gets its interstitial opportunity.
/// </summary>
public sealed class SparkGame : PlexaBehaviour
{
    public const float RoundSeconds = 4f;
    public const float LitSeconds = 0.6f;
    public const int CatchesToWin = 3;

    float _roundLeft;
    float _litLeft;
    float _nextSpark;
    bool _playing;

    /// <summary>How many rounds to play before the game asks to quit (0: for ever).</summary>
    public int rounds;

    public int Round { get; private set; }
    public int Caught { get; private set; }
    public int Missed { get; private set; }
    public int RoundsWon { get; private set; }
    public bool IsLit => _litLeft > 0;
    public bool IsPlaying => _playing;

    /// <summary>Raised when a spark lights or goes out, for the screen to redraw.</summary>
    public event Action<bool>? LitChanged;

    /// <summary>Raised at a round's end with its number, catches and outcome.</summary>
    public event Action<int, int, bool>? RoundEnded;

    protected override void Start()
    {
        // What the player agreed to on the SDK's consent screens: the game only reads it.
        var data = VELMANAGER?.dataManager;
        Engine.Log.Info($"[SparkCatch] personalised ads: {(data?.GetGdprAds() ?? true ? "yes" : "no")}, analytics: {(data?.GetGdprAnalytics() ?? true ? "yes" : "no")}");
        StartRound();
    }

    protected override void Update()
    {
        if (!_playing) return;
        var dt = Engine.Time.DeltaTime;
        _roundLeft -= dt;
        if (_litLeft > 0)
        {
            _litLeft -= dt;
            if (_litLeft <= 0) LitChanged?.Invoke(false);
        }
        else if ((_nextSpark -= dt) <= 0)
        {
            _litLeft = LitSeconds;
            _nextSpark = Engine.Random.Range(0.3f, 1.1f);
            LitChanged?.Invoke(true);
        }
        if (_roundLeft <= 0) EndRound();
    }

    /// <summary>The player's one input: a catch while a spark is lit, a miss otherwise.</summary>
    public void Tap()
    {
        if (!_playing) return;
        if (_litLeft > 0)
        {
            Caught++;
            _litLeft = 0;
            LitChanged?.Invoke(false);
        }
        else Missed++;
    }

    void StartRound()
    {
        Round++;
        Caught = 0;
        Missed = 0;
        _roundLeft = RoundSeconds;
        _litLeft = 0;
        _nextSpark = Engine.Random.Range(0.3f, 1.1f);
        _playing = true;
        VELMANAGER?.OnGameStarted(Round);
    }

    void EndRound()
    {
        _playing = false;
        var won = Caught >= CatchesToWin;
        if (won) RoundsWon++;
        VELMANAGER?.OnGameFinished(won, Caught);
        RoundEnded?.Invoke(Round, Caught, won);
        if (rounds > 0 && Round >= rounds) Engine.Application.Quit();
        else AfterInterstitial(StartRound);
    }
}
