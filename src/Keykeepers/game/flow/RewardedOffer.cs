using System.Globalization;
using Keykeepers.Game.Core;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Ui;
using CurrencyType = Keykeepers.Game.Economy.CurrencyManager.CurrencyType;

namespace Keykeepers.Game.Flow;

/// <summary>
/// The win screen's gold and its rewarded offer. Each won level pays its gold into the currency
/// store when the win screen first shows for it; the offer button then shows a rewarded ad and,
/// only when the ad reports its reward, pays the level's gold again <see cref="MULTIPLIER"/> − 1
/// times over and <see cref="GEMS"/> gem, once per won level. An ad closed early or one that fails
/// pays nothing and leaves the offer open. The next button is never held up: the offer is a
/// button beside it, and a reward that arrives after the screen has gone still pays the level it
/// was offered on, never the next one's.
/// </summary>
public class RewardedOffer : VelBehaviour
{
    public const int BASE_GOLD = 20;
    public const int GOLD_PER_LEVEL = 5;
    public const int MULTIPLIER = 3;
    public const int GEMS = 1;
    const int MaxPricedLevel = 10_000;

    public Button bOffer = null!;
    /// <summary>What comes and goes with the offer (the button and its shadow); the button alone when unset.</summary>
    public Platform.Scene.SceneObject? offerRoot;
    /// <summary>What the level earned, "+20".</summary>
    public Text? tEarned;
    /// <summary>What the offer pays, "×3".</summary>
    public Text? tOffer;

    int _offeredFor;
    int _offer;
    int _earned;
    bool _taken;
    int _watching;
    int _paid;
    bool _shownReady;

    /// <summary>The gold the level just won earned.</summary>
    public int Earned => _earned;

    /// <summary>The offer on screen has been paid.</summary>
    public bool IsTaken => _taken;

    /// <summary>A rewarded ad of the offer is on its way or on screen.</summary>
    public bool IsWatching => _watching != 0;

    /// <summary>Gold a won level earns: the first 20, each later one 5 more.</summary>
    public static int GoldFor(int level) => BASE_GOLD + GOLD_PER_LEVEL * (Math.Clamp(level, 1, MaxPricedLevel) - 1);

    protected override void Start()
    {
        bOffer.OnClick += Take;
        if (tOffer != null) tOffer.Value = "×" + MULTIPLIER.ToString(CultureInfo.InvariantCulture);
        OpenForThisWin();
    }

    protected override void OnEnable() => OpenForThisWin();

    /// <summary>
    /// The win screen shows for a newly won level: a new offer, with the level's gold paid. The
    /// stored level has already moved past the won one, so a screen shown again for the same win
    /// (after a panel over it) finds the same level and pays nothing twice.
    /// </summary>
    void OpenForThisWin()
    {
        var data = DATAMANAGER;
        if (GAME is not { state: States.Win } || data == null || bOffer == null) return;
        var next = data.GetLevel();
        if (next == _offeredFor) return;
        _offeredFor = next;
        _offer++;
        _taken = false;
        _earned = GoldFor(next - 1);
        CurrencyManager.InstanceIn(Engine)?.AddCurrency(CurrencyType.Gold, _earned);
        if (tEarned != null) tEarned.Value = "+" + _earned.ToString(CultureInfo.InvariantCulture);
        _shownReady = false;
        Root.SetActive(false);
        Refresh();
    }

    protected override void Update() => Refresh();

    Platform.Scene.SceneObject Root => offerRoot ?? bOffer.SceneObject;

    /// <summary>The button shows while this win's offer is open and an ad is ready to show it.</summary>
    void Refresh()
    {
        var ready = _offer != 0 && !_taken && _watching == 0 && Managers.Ads?.IsRewardBasedVideo() == true;
        if (ready == _shownReady) return;
        _shownReady = ready;
        Root.SetActive(ready);
        var tools = Engine.FindObjectOfType<UiTools>();
        if (tools == null) return;
        if (ready) tools.SetActiveAnimation(bOffer);
        else tools.SetUnactiveAnimation(bOffer);
    }

    /// <summary>The offer button: one ad at a time, for the offer on screen.</summary>
    public void Take()
    {
        var ads = VELMANAGER?.adsManager;
        if (_offer == 0 || _taken || _watching != 0 || ads == null) return;
        var offer = _offer;
        var earned = _earned;
        _watching = offer;
        ads.ShowRewarded(rewarded => OnAdClosed(offer, earned, rewarded));
        Refresh();
    }

    void OnAdClosed(int offer, int earned, bool rewarded)
    {
        if (_watching == offer) _watching = 0;
        if (!rewarded || offer == _paid) return;
        _paid = offer;
        if (offer == _offer) _taken = true;
        var store = CurrencyManager.InstanceIn(Engine);
        if (store == null)
        {
            Engine.Log.Warning("[Offer] no currency store; the reward is not kept");
            return;
        }
        store.AddCurrency(CurrencyType.Gold, (int)Math.Min((long)earned * (MULTIPLIER - 1), int.MaxValue));
        store.AddCurrency(CurrencyType.Gem, GEMS);
    }
}
