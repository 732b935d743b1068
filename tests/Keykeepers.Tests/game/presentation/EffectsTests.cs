/*
 * Checks the visual side of the game: pooled effects, recolouring of particles, the colour palette
 * and the money counter. Most tests start the full level scene and go through its fxTool or
 * menuGame, while the recolouring and palette tests need just a single component. The counter
 * tests press play first, since showing the game menu is what loads the stored money into the
 * label.
 */
using System.Numerics;
using Keykeepers.Game.Presentation;
using Keykeepers.Keykeepers.Tests.Game.Flow;
using Keykeepers.Platform.Effects;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Keykeepers.Tests.Game.Presentation;
using global::Keykeepers.Game.Core;

public class EffectsTests
{
    [Theory]
    [InlineData("poof")]
    [InlineData("keyCaptured")]
    public void A_named_effect_bursts_under_the_trash_at_the_size_asked_and_then_is_parked_for_the_next_one(string name)
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        var at = new Vector3(2, 1, 5);

        var effect = game.fxTool.PlayNGetVfx(name, at, Quaternion.Identity, 3f)!;
        scene.Step();

        Assert.Same(game.trash, effect.Transform.Parent);
        Assert.Equal(new Vector3(3f), effect.Transform.LocalScale);
        Assert.Equal(at, effect.Transform.Position);
        Assert.True(effect.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        // By now the burst is over: the effect is inactive and has left the trash, but it is not
        // destroyed, which lets the next request below return the same object.
        scene.StepSeconds(1.5f);
        Assert.False(effect.IsDestroyed);
        Assert.False(effect.ActiveInHierarchy);
        Assert.NotSame(game.trash, effect.Transform.Parent);
        Assert.Same(effect, game.fxTool.PlayNGetVfx(name, at, Quaternion.Identity, 1f));
    }

    [Fact]
    public void An_unknown_effect_name_creates_nothing_and_says_so()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);

        Assert.Null(game.fxTool.PlayNGetVfx("sparkles", Vector3.Zero, Quaternion.Identity, 1f));
        Assert.True(scene.HasLog("no effect named 'sparkles'"));
    }

    /// <summary>
    /// A white start colour stays white because the tint comes from the gradient, while a grey one
    /// is replaced by the red asked for. The start alpha survives in both cases, 0.4 and 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.4f, 1f, 1f, 1f, 0.4f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.3f, 1f, 0f, 0f, 0.3f)]
    public void SetColorAll_keeps_a_white_start_and_tints_the_colour_over_lifetime_keeping_its_alpha_keys(
        float r, float g, float b, float a, float er, float eg, float eb, float ea)
    {
        using var scene = new SceneFixture();
        var tools = scene.Add<FxTools>();
        var system = scene.Object("fx").AddComponent<ParticleSystem>();
        system.StartColor = new Color(r, g, b, a);
        system.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Blue, 0.7f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);

        tools.SetColorAll(system.SceneObject, Color.Red);

        Assert.Equal(new Color(er, eg, eb, ea), system.StartColor.Color);
        var gradient = system.ColorOverLifetime.Gradient!;
        Assert.Equal([0f, 0.7f], gradient.ColorKeys.Select(k => k.Time));
        // Both colour keys, white and blue, turn red but keep their times of 0 and 0.7, so the
        // fade in the alpha keys still lines up.
        Assert.All(gradient.ColorKeys, k => Assert.Equal(Color.Red, k.Color));
        Assert.Equal(2, gradient.AlphaKeys.Length);
    }

    [Fact]
    public void The_palette_reads_its_strings_when_it_starts()
    {
        using var scene = new SceneFixture();
        var colors = scene.Add<ColorTools>();
        // Set before the first step, because the strings are parsed when the component starts. One
        // unreadable string is logged and does not stop red from being read.
        colors._sPinkColor = "not a colour";
        scene.Step();

        Assert.Equal(new Color(201 / 255f, 66 / 255f, 53 / 255f), colors.red);
        Assert.True(scene.HasLog("'not a colour' is not an HTML colour"));
    }

    [Fact]
    public void The_money_counter_adds_without_clamping_and_a_showing_reads_the_store_again()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        // Credited while the home menu is up, so the 3 on the label must come from the store when
        // the game menu is shown.
        game.DATAMANAGER!.AddMoney(3);
        LevelScene.Click(scene, game.menuHome.bPlay);
        Assert.Equal("3", game.menuGame.tMoneyQuantity.Value);

        // From 3, taking 5 gives -2 in both the store and the label; nothing stops at zero.
        game.menuGame.MoneyAnimation(-5);
        scene.Step(3);

        Assert.Equal(-2, game.DATAMANAGER.GetMoney());
        Assert.Equal("-2", game.menuGame.tMoneyQuantity.Value);
        // Three frames in, the punch on the label is still running, so its scale is away from one.
        Assert.NotEqual(Vector3.One, game.menuGame.tMoneyQuantity.Transform.LocalScale);
    }

    [Fact]
    public void Money_credited_straight_to_the_store_shows_on_the_counter_by_the_end_of_the_frame()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        LevelScene.Click(scene, game.menuHome.bPlay);
        Assert.Equal("0", game.menuGame.tMoneyQuantity.Value);

        // MoneyAnimation is not called here, so the counter has to notice the changed store by
        // itself within the frame.
        game.DATAMANAGER!.AddMoney(10);
        scene.Step();

        Assert.Equal("10", game.menuGame.tMoneyQuantity.Value);
    }

    [Fact]
    public void A_burst_of_captures_restarts_the_punch_from_rest_and_leaves_no_tweens_behind()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        LevelScene.Click(scene, game.menuHome.bPlay);
        var label = game.menuGame.tMoneyQuantity.Transform;
        var before = label.LocalScale;

        // Every new punch arrives one frame after the last and interrupts it. Starting from the
        // current scale instead of the resting one would let the label drift in size over fifty
        // rounds.
        for (var i = 0; i < 50; i++)
        {
            game.menuGame.MoneyAnimation(1);
            scene.Step();
        }
        scene.Step(60);

        // KillTweensOf returns how many tweens it removed, so zero after the settling frames means
        // none were left on the label.
        Assert.Equal(0, scene.Engine.Tweens.KillTweensOf(label));
        Assert.Equal(before, label.LocalScale);
    }
}
