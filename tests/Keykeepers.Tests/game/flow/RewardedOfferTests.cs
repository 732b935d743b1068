/*
 * Plays levels of the real main scene to the win menu and checks the gold and gems in the store
 * before, during and after its rewarded offer. The win itself pays the level's gold; a watched ad
 * then raises that to a multiple and adds gems. WinFirstLevel sets the scene up, offer.Take asks
 * for the ad, and WatchToTheReward and CloseAd play the viewer. The fill and failure rates in the
 * ad settings steer how an ad ends.
 */
using Keykeepers.Game.Economy;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Sdks.AdMediation;
using Plexa.Outside;
using CurrencyType = Keykeepers.Game.Economy.CurrencyManager.CurrencyType;

namespace Keykeepers.Keykeepers.Tests.Game.Flow;
using global::Keykeepers.Game.Core;
using global::Keykeepers.Game.Flow;

/// <summary>
/// The win menu's rewarded offer in the real scene, with the shipped ad units and the mediation
/// stand-in: what the store holds after each way a rewarded ad can end.
/// </summary>
public sealed class RewardedOfferTests : IDisposable
{
    readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    AdMediationSdk Ads => _scene.Engine.Ads;
    /// <summary>
    /// Looked up on each read instead of being kept, because a restart replaces the scene and the
    /// store with it.
    /// </summary>
    CurrencyManager Store => CurrencyManager.InstanceIn(_scene.Engine)!;
    (int Gold, int Gem) Balances => (Store.GetCurrency(CurrencyType.Gold), Store.GetCurrency(CurrencyType.Gem));

    /// <summary>Starts the scene, lets a rewarded ad load, and wins the first level up to its menu.</summary>
    (Game Game, RewardedOffer Offer) WinFirstLevel()
    {
        var game = LevelScene.Start(_scene);
        _scene.StepSeconds(2f);
        LevelScene.Click(_scene, game.menuHome.bPlay);
        LevelScene.Win(_scene, game);
        return (game, game.menuWin.GetComponent<RewardedOffer>()!);
    }

    void WatchToTheReward()
    {
        // The ad may take a few frames to appear after Take. The scene then runs slightly past the
        // rewarded length, and the grant is checked while the ad is still open.
        Assert.True(_scene.StepUntil(() => Ads.Showing != null, 10));
        _scene.StepSeconds(Ads.Settings.RewardedSeconds + 0.2f);
        Assert.True(Ads.Showing!.RewardGranted);
    }

    void CloseAd()
    {
        Ads.Driver.Card.CloseButton.Click();
        _scene.Step(2);
    }

    public enum Ending { Watched, ClosedEarly, FailedToDisplay, NoneReady }

    [Theory]
    [InlineData(Ending.Watched, true)]
    [InlineData(Ending.ClosedEarly, false)]
    [InlineData(Ending.FailedToDisplay, false)]
    [InlineData(Ending.NoneReady, false)]
    public void The_reward_is_paid_once_and_only_when_the_ad_reports_it(Ending ending, bool paid)
    {
        // Set before the scene starts, so that no ad ever loads and the offer's button stays
        // inactive. The display failure further down is switched on only after the win, so there
        // an ad is loaded and offered but fails when it is shown.
        if (ending == Ending.NoneReady) Ads.Settings.FillRate = 0f;
        var (game, offer) = WinFirstLevel();
        var earned = RewardedOffer.GoldFor(1);
        Assert.Equal((earned, 0), Balances);
        Assert.Equal(ending != Ending.NoneReady, offer.bOffer.IsActiveAndEnabled);
        if (ending == Ending.FailedToDisplay) Ads.Settings.DisplayFailureRate = 1f;

        offer.Take();
        _scene.Step(2);
        if (ending == Ending.Watched) WatchToTheReward();
        if (ending == Ending.ClosedEarly) _scene.StepSeconds(1f);
        if (ending is Ending.Watched or Ending.ClosedEarly) CloseAd();

        // The multiplier applies to the total, not to an extra payment: if a level earned 10 and
        // the multiplier were 3, the balance would end at 30, not 40.
        var gold = paid ? earned * RewardedOffer.MULTIPLIER : earned;
        Assert.Equal((gold, paid ? RewardedOffer.GEMS : 0), Balances);
        Assert.False(offer.IsWatching);
        Assert.Equal(paid, offer.IsTaken);
        // Whatever the ad did, the way on is open.
        Assert.True(game.menuWin.bNext.IsActiveAndEnabled);
        // A time scale other than 1 would leave the game slowed or paused after the ad.
        Assert.Equal(1f, _scene.Engine.Time.TimeScale);

        // Pressed again: a paid offer is closed; an unpaid one may be tried again, and pays only with its reward.
        offer.Take();
        _scene.Step(2);
        // An unpaid offer may show an ad again; closing it at once earns nothing, so the balances
        // below must not have moved.
        if (Ads.Showing != null) CloseAd();
        Assert.Equal((gold, paid ? RewardedOffer.GEMS : 0), Balances);
        Assert.Equal(0, _scene.Engine.ExceptionCount);
    }

    [Fact]
    public void A_hidden_event_that_comes_twice_and_a_second_tap_on_close_pay_the_reward_once()
    {
        var (_, offer) = WinFirstLevel();
        AdInfo? shown = null;
        // Keeps the details of the ad that was shown, so that its hidden event can be raised again
        // for the same ad. The handler has to be attached before Take, or the display would be
        // missed.
        Ads.Rewarded.Displayed += (_, info) => shown = info;
        offer.Take();
        WatchToTheReward();
        CloseAd();
        CloseAd();
        Ads.Rewarded.RaiseHidden(shown!.AdUnitIdentifier, shown);
        Ads.Rewarded.RaiseHidden(shown.AdUnitIdentifier, shown);
        _scene.Step(2);

        var earned = RewardedOffer.GoldFor(1);
        Assert.Equal((earned * RewardedOffer.MULTIPLIER, RewardedOffer.GEMS), Balances);
        Assert.Equal(1f, _scene.Engine.Time.TimeScale);
    }

    [Fact]
    public void After_a_loss_and_a_retry_the_next_win_has_its_own_offer_and_pays_its_own_level()
    {
        var (game, offer) = WinFirstLevel();
        offer.Take();
        WatchToTheReward();
        CloseAd();
        var first = RewardedOffer.GoldFor(1) * RewardedOffer.MULTIPLIER;
        Assert.Equal(first, Balances.Gold);

        // The menu hidden and shown again for the same win pays nothing more.
        game.menuWin.Hide();
        game.menuWin.Display();
        _scene.Step();
        Assert.Equal(first, Balances.Gold);
        Assert.False(offer.bOffer.IsActiveAndEnabled);

        LevelScene.Click(_scene, game.menuWin.bNext);
        LevelScene.Click(_scene, game.menuHome.bPlay);
        game.Lose();
        _scene.Step();
        LevelScene.Click(_scene, game.menuLose.bRetry);
        // Neither the loss nor the retry pays anything.
        Assert.Equal(first, Balances.Gold);
        // Leaves time for another ad to load, since the second win must find its offer active.
        _scene.StepSeconds(1.5f);
        LevelScene.Click(_scene, game.menuHome.bPlay);
        LevelScene.Win(_scene, game);

        var second = RewardedOffer.GoldFor(2);
        // The first win moved the level to 2 and the loss did not change it, so this win earns the
        // gold of level 2.
        Assert.Equal(second, offer.Earned);
        Assert.Equal(first + second, Balances.Gold);
        Assert.True(offer.bOffer.IsActiveAndEnabled);
        offer.Take();
        WatchToTheReward();
        CloseAd();
        // Only the second level's gold is multiplied by the second ad; the first total is carried
        // over unchanged, and the gems have been paid twice.
        Assert.Equal((first + second * RewardedOffer.MULTIPLIER, 2 * RewardedOffer.GEMS), Balances);

        // The balances are the store's: a relaunch reads them back.
        _scene.Restart();
        LevelScene.Start(_scene);
        Assert.Equal((first + second * RewardedOffer.MULTIPLIER, 2 * RewardedOffer.GEMS), Balances);
    }
}
