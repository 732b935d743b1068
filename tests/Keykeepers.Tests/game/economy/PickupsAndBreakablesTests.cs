/*
 * Exercises pick-ups and breakables inside a started game: breaking only once, who can break a
 * crate and from where, gems and coins in flight, and gems that wait on the map. Playing starts
 * the level and leaves the menu; a test then places objects and the character by hand and steps
 * the scene until contact or arrival. Results are read mainly from the PlayTally on the game
 * object and from whether the scene objects are destroyed.
 */
using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Economy;
using Keykeepers.Keykeepers.Tests.Game.Flow;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Keykeepers.Tests.Game.Economy;
using global::Keykeepers.Game.Core;
using global::Keykeepers.Game.Flow;

/// <summary>The pick-ups and breakables as the maps and the drop buildings make them, in the real scene.</summary>
public sealed class PickupsAndBreakablesTests : IDisposable
{
    readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Clicking bPlay takes the game out of the menu. Callers rely on map, PLAYER and DATAMANAGER
    /// being set once this returns, and read them without a null check.
    /// </summary>
    Game Playing()
    {
        var game = LevelScene.Start(_scene);
        LevelScene.Click(_scene, game.menuHome.bPlay);
        return game;
    }

    static PlayTally Tally(Game game) => game.GetComponent<PlayTally>()!;

    int Count<T>() where T : class => _scene.Engine.FindObjectsOfType<T>().Count;

    /// <summary>
    /// Finds poof effects by name among the engine's root objects, so one parented under another
    /// object is not counted. Roots that are being destroyed or are already gone are skipped.
    /// </summary>
    int Poofs()
    {
        var n = 0;
        foreach (var root in _scene.Engine.Roots)
            if (root.Name == EffectTemplates.Poof && !root.IsDestroying && !root.IsDestroyed) n++;
        return n;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_breakable_hit_twice_breaks_once(bool sameFrame)
    {
        var game = Playing();
        var crate = BreakableTemplates.Build(_scene.Engine, game.map!.Transform, "crate", new Vector3(4f, 0f, 2f), 0f);
        _scene.Step();
        var breakable = crate.GetComponent<Breakable>()!;
        // Counts taken before the break let the assertions compare differences, so effects or
        // pieces already in the scene do not matter.
        var poofs = Poofs();
        var pieces = Count<WoodPiece>();

        breakable.Break(null);
        // With sameFrame the second break comes before the engine has stepped; otherwise it
        // reaches a crate that has already been through a step. Both must be ignored.
        if (!sameFrame) _scene.Step();
        breakable.Break(null);
        // A third attempt by another route: Minable.Hit must not add a second set of pieces after
        // Break. The component may be missing by now, hence the null-conditional call.
        crate.GetComponent<Minable>()?.Hit();
        _scene.Step();

        Assert.True(crate.IsDestroyed);
        Assert.Equal(1, Poofs() - poofs);
        Assert.InRange(Count<WoodPiece>() - pieces, 6, 14);
        Assert.Equal(1, Tally(game).breakables);
        Assert.Equal(0, _scene.Engine.ExceptionCount);
    }

    [Fact]
    public void The_character_walking_into_a_crate_breaks_it_and_a_follower_breaks_one_only_within_reach()
    {
        var game = Playing();
        var character = game.PLAYER!.character;
        var byCharacter = BreakableTemplates.Build(_scene.Engine, game.map!.Transform, "crate", new Vector3(0f, 0f, 1.2f), 0f);
        var byFollower = BreakableTemplates.Build(_scene.Engine, game.map!.Transform, "log", new Vector3(5f, 0f, 2f), 0f);
        // The creature starts 2.6 units from the log, which must survive, and is later moved to
        // 0.6 units away, which must break it. The reach lies somewhere between the two.
        var creature = _scene.Engine.Instantiate(CreatureTemplate.Prefab, new Vector3(5f, 0f, 4.6f), Quaternion.Identity);
        _scene.Step(3);
        Assert.False(byFollower.IsDestroyed);

        character.Transform.Position = new Vector3(0f, 0f, 1f);
        creature.Transform.Position = new Vector3(5f, 0f, 2.6f);
        _scene.Step(3);

        Assert.True(byCharacter.IsDestroyed);
        Assert.True(byFollower.IsDestroyed);
        Assert.Equal(2, Tally(game).breakables);
    }

    [Fact]
    public void A_gem_removed_in_flight_is_not_counted_and_one_whose_visual_went_still_reaches_the_character()
    {
        var game = Playing();
        var character = game.PLAYER!.character;
        character.Transform.Position = new Vector3(3f, 0f, 5f);
        var gone = _scene.Engine.Instantiate(PickupTemplates.ThrownGem, new Vector3(-2f, 2.6f, 3f), Quaternion.Identity);
        var bare = _scene.Engine.Instantiate(PickupTemplates.ThrownGem, new Vector3(2f, 2.6f, 3f), Quaternion.Identity);
        var arrivedAt = Vector3.Zero;
        bare.onCollected += c => arrivedAt = c.Transform.Position;
        // Lets both gems get under way before one loses its whole object and the other only its
        // visual.
        _scene.Step(10);

        _scene.Engine.Destroy(gone.SceneObject);
        _scene.Engine.Destroy(bare.visual!);
        Assert.True(_scene.StepUntil(() => bare.IsDestroyed, 120));
        // Steps on after the bare gem has arrived, so a late count for the removed gem would push
        // the tally past 1.
        _scene.Step(60);

        Assert.Equal(1, Tally(game).pickups);
        // It flies to the character, not to the player's own object at the origin.
        Assert.True(Vector3.Distance(arrivedAt, character.Transform.Position) < 0.01f, arrivedAt.ToString());
        Assert.Equal(0, _scene.Engine.ExceptionCount);
    }

    [Fact]
    public void A_coin_is_for_show_reaching_it_counts_a_pickup_and_credits_no_money()
    {
        var game = Playing();
        // Money is read before the coin is thrown and compared afterwards, so the test does not
        // depend on the starting amount.
        var money = game.DATAMANAGER!.GetMoney();
        var coin = _scene.Engine.Instantiate(PickupTemplates.ThrownCoin, new Vector3(0f, 0.5f, 3f), Quaternion.Identity);
        Assert.True(_scene.StepUntil(() => coin.IsDestroyed, 60 * 5));

        Assert.Equal(1, Tally(game).pickups);
        Assert.Equal(money, game.DATAMANAGER.GetMoney());
    }

    [Fact]
    public void A_gem_lying_on_the_map_waits_for_the_character_to_come_near()
    {
        var game = Playing();
        var spot = PickupTemplates.Spot(_scene.Engine, game.map!.Transform, "gem", new Vector3(5f, 0f, 10f)).GetComponent<PickupSpot>()!;
        _scene.Step(60);
        Assert.False(spot.IsWoken);
        Assert.False(spot.collectable!.SceneObject.ActiveSelf);

        // Puts the character one unit from the spot. That must wake it and bring the gem in within
        // 120 steps, where 60 steps without coming near did nothing.
        game.PLAYER!.character.Transform.Position = new Vector3(5f, 0f, 9f);
        Assert.True(_scene.StepUntil(() => spot.collectable.IsDestroyed, 120));
        Assert.Equal(1, Tally(game).pickups);
    }
}
