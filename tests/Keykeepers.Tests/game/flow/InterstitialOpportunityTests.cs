using System.Numerics;
using Keykeepers.Game.Economy;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Sdks;
using Plexa.Services;

namespace Keykeepers.Keykeepers.Tests.Game.Flow;
using global::Keykeepers.Game.Core;
using global::Keykeepers.Game.Flow;

/// <summary>
/// The menus and the drop buildings of the real scene, with the shipped ad units: each goes on
/// only from the interstitial request's action, at once when no ad shows, after the close when one does.
/// </summary>
public sealed class InterstitialOpportunityTests : IDisposable
{
    readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    AdsManager Ads(Game game) => game.VELMANAGER!.adsManager!;

    /// <summary>Starts the scene and waits until an interstitial is loaded and the first countdown is over.</summary>
    Game StartWithAdReady()
    {
        var game = LevelScene.Start(_scene);
        _scene.StepSeconds(game.VELMANAGER!.velConfig.InterstitialInterval + 0.5f);
        Assert.True(_scene.Engine.Ads.IsInterstitialReady(Ads(game).GetInterstitialKey()));
        return game;
    }

    void CloseAd()
    {
        var close = _scene.Engine.Ads.Driver.Card.CloseButton;
        Assert.True(_scene.StepUntil(() => close.IsActiveAndEnabled, 60 * 10));
        close.Click();
        _scene.Step(2);
    }

    [Fact]
    public void The_first_menu_button_goes_on_at_once_and_a_later_one_waits_for_the_ad_to_close()
    {
        var game = StartWithAdReady();
        LevelScene.Click(_scene, game.menuHome.bPlay);
        Assert.Equal(States.Playing, game.state);

        LevelScene.Click(_scene, game.menuGame.bBack);
        _scene.Step();
        Assert.True(Ads(game).interstitialVisible);
        Assert.Equal(States.Playing, game.state);
        CloseAd();
        Assert.Equal(States.Home, game.state);
    }

    [Fact]
    public void A_drop_burst_ends_only_once_the_ad_it_asked_for_has_closed()
    {
        var game = StartWithAdReady();
        LevelScene.Click(_scene, game.menuHome.bPlay);
        Building building = null!;
        _scene.Build(() =>
        {
            var obj = _scene.Object("Dropper");
            obj.Transform.Position = new Vector3(30f, 0f, 30f);
            building = obj.AddComponent<Building>();
            building.isDrop = true;
            building.qtyToDrop = 2;
            building.drop.Add(new Prefab("Item", engine => engine.CreateObject("Item")));
        });
        building.SetCanBuild();

        Assert.True(_scene.StepUntil(() => Ads(game).interstitialVisible, 60 * 5));
        Assert.Equal(2, building.droppedCount);
        _scene.StepSeconds(1f);
        Assert.Equal(2, building.droppedCount);
        CloseAd();
        Assert.Equal(0, building.droppedCount);
    }
}
