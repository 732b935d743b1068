using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Presentation;
using Keykeepers.Game.Units;
using Keykeepers.Keykeepers.Tests.Game.Flow;
using Keykeepers.Platform.Sdks;

namespace Keykeepers.Keykeepers.Tests.Game.Presentation;
using global::Keykeepers.Game.Core;
using global::Keykeepers.Game.Flow;

/// <summary>The winning blow's slow motion in the real scene, alone and against a full-screen ad's freeze.</summary>
public sealed class WinSlowMotionTests : IDisposable
{
    readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    Platform.Loop.Time Time => _scene.Engine.Time;

    Game Playing()
    {
        var game = LevelScene.Start(_scene);
        _scene.StepSeconds(2f);
        LevelScene.Click(_scene, game.menuHome.bPlay);
        return game;
    }

    static bool Shown(Platform.Scene.Component unit) => !unit.SceneObject.IsDestroyed && !unit.SceneObject.IsDestroying;

    /// <summary>
    /// Two followers at the level's last enemy and a weapon being handed to one of them: the first
    /// follower's blow wins, while the second follower's blow and the weapon's hop are still to come.
    /// </summary>
    (Game Game, Creature[] Followers, Weapon Weapon) WinningBlow()
    {
        var game = Playing();
        while (game.enemies.Count > 1) game.enemies[0].Die();
        _scene.Step();
        var enemy = Assert.Single(game.enemies);
        var at = enemy.Transform.Position;
        var followers = new[]
        {
            _scene.Engine.Instantiate(CreatureTemplate.Prefab, at + new Vector3(0.8f, 0f, 0f), Quaternion.Identity),
            _scene.Engine.Instantiate(CreatureTemplate.Prefab, at + new Vector3(-0.8f, 0f, 0f), Quaternion.Identity),
        };
        Assert.True(_scene.StepUntil(() => enemy.animController!.GetBool(Enemy.IS_FIGHT), 60));
        Assert.All(followers, f => Assert.Contains(enemy, f.currentEnemies));
        // Handed over a little after the blows began: it would hop into the hand during the slow motion.
        _scene.StepSeconds(0.1f);
        var weapon = _scene.Engine.Instantiate(WeaponTemplate.Prefab, at + new Vector3(0f, 0f, 3f), Quaternion.Identity);
        weapon.SetWeapon(followers[1]);
        Assert.True(_scene.StepUntil(() => game.state == States.Win, 300));
        Assert.Null(weapon.Holder);
        return (game, followers, weapon);
    }

    [Fact]
    public void The_followers_and_weapons_of_the_winning_blow_stay_on_screen_halted_until_the_win_menu_shows()
    {
        var (game, followers, weapon) = WinningBlow();
        // The winning blow's own key, dropped just before the win, joins the list on its first frame.
        _scene.Step();
        var data = game.DATAMANAGER!;
        var money = data.GetMoney();
        var paid = 0;
        data.MoneyChanged += (_, _) => paid++;
        var keys = game.keys.Count;
        var places = followers.Select(f => f.Transform.Position).ToArray();
        var weaponAt = weapon.Transform.Position;

        _scene.StepSeconds(1.5f);
        Assert.False(game.menuWin.SceneObject.ActiveSelf);
        Assert.All(followers, f => Assert.True(Shown(f)));
        Assert.True(Shown(weapon));
        Assert.Equal(3, game.WonUnitsShown);
        Assert.Empty(game.PLAYER!.creatures);
        Assert.Empty(game.weapons);
        // Nothing halted acts: the second blow makes no follower walk back, no key falls, no weapon hops.
        Assert.All(followers, f => Assert.Equal(0, f.WalksUnderWay));
        Assert.Equal(places, followers.Select(f => f.Transform.Position).ToArray());
        Assert.Equal(weaponAt, weapon.Transform.Position);
        Assert.Null(weapon.Holder);
        Assert.Equal(keys, game.keys.Count);

        LevelScene.WaitForWinMenu(_scene, game);
        Assert.True(game.menuWin.SceneObject.ActiveSelf);
        Assert.All(followers, f => Assert.True(f.IsDestroyed));
        Assert.True(weapon.IsDestroyed);
        Assert.Equal(0, game.WonUnitsShown);
        _scene.StepSeconds(3f);
        Assert.Equal(keys, game.keys.Count);
        Assert.Equal(money, data.GetMoney());
        Assert.Equal(0, paid);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1.2f)]
    public void Going_home_during_the_slow_motion_clears_the_won_units_once_and_leaves_the_next_levels_alone(float after)
    {
        var (game, followers, weapon) = WinningBlow();
        _scene.StepSeconds(after);
        game.state = States.Home;
        _scene.Step();
        Assert.All(followers, f => Assert.True(f.IsDestroyed));
        Assert.True(weapon.IsDestroyed);

        LevelScene.Click(_scene, game.menuHome.bPlay);
        var next = _scene.Engine.Instantiate(CreatureTemplate.Prefab, new Vector3(0f, 0f, 2f), Quaternion.Identity);
        _scene.StepSeconds(3f);
        // The held menu of the left win never shows, and no late clear takes the new level's follower.
        Assert.Equal(States.Playing, game.state);
        Assert.False(game.menuWin.SceneObject.ActiveSelf);
        Assert.True(Shown(next));
        Assert.Contains(next, game.PLAYER!.creatures);
        Assert.Equal(0, game.WonUnitsShown);
    }

    static int SlowMotions(Game game) => game.GetComponent<PlayTally>()!.slowMotions;

    [Fact]
    public void The_winning_blow_slows_time_and_the_win_menu_shows_once_it_has_eased_back()
    {
        var game = Playing();
        var step = Time.FixedDeltaTime;
        game.Win();
        _scene.Step();

        Assert.InRange(Time.TimeScale, 0.05f, 0.1f);
        Assert.False(game.menuWin.SceneObject.ActiveSelf);
        Assert.Equal(1, SlowMotions(game));
        _scene.StepSeconds(1.6f);
        Assert.False(game.menuWin.SceneObject.ActiveSelf);
        // The rating prompt waits for the result to have been seen, not for the win itself.
        Assert.Null(_scene.Engine.Rating.Current);
        _scene.StepSeconds(0.6f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(step, Time.FixedDeltaTime);
        Assert.True(game.menuWin.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_win_under_a_full_screen_ad_keeps_the_ads_freeze_and_shows_the_menu_at_once()
    {
        var game = Playing();
        var ads = game.VELMANAGER!.adsManager!;
        Assert.True(ads.ShowRewarded(null));
        Assert.True(_scene.StepUntil(() => ads.rewardedVisible, 10));

        var follower = _scene.Engine.Instantiate(CreatureTemplate.Prefab, new Vector3(0f, 0f, 2f), Quaternion.Identity);
        _scene.Step();
        game.Win();
        // No slow motion to watch: the level is cleared at once, as the menu shows.
        Assert.True(follower.SceneObject.IsDestroying || follower.IsDestroyed);
        Assert.Equal(0, game.WonUnitsShown);
        _scene.Step(30);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, SlowMotions(game));
        Assert.True(game.menuWin.SceneObject.ActiveSelf);

        _scene.Engine.Ads.Driver.Card.CloseButton.Click();
        _scene.Step(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_ad_that_opens_during_the_slow_motion_freezes_it_and_the_ease_goes_on_after_it()
    {
        var game = Playing();
        var ads = game.VELMANAGER!.adsManager!;
        game.Win();
        _scene.StepSeconds(0.5f);
        Assert.True(ads.ShowRewarded(null));
        Assert.True(_scene.StepUntil(() => ads.rewardedVisible, 10));
        var before = Time.TimeScale;

        _scene.StepSeconds(3f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(game.menuWin.SceneObject.ActiveSelf);

        _scene.Engine.Ads.Driver.Card.CloseButton.Click();
        _scene.Step(2);
        Assert.InRange(Time.TimeScale, before, 1f);
        Assert.True(_scene.StepUntil(() => game.menuWin.SceneObject.ActiveSelf, 150));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, SlowMotions(game));
    }
}
