/*
 * Starts a level with autoplay on, steps the scene eight simulated seconds and checks by its
 * effects that the bot pressed play once and walked the character.
 */
using System.Numerics;
using Keykeepers.Game.Flow;
using Keykeepers.Keykeepers.Tests.Game.Flow;

namespace Keykeepers.Keykeepers.Tests.Content.Tools;
using global::Keykeepers.Game.Core;

public class AutoplayBotTests
{
    [Fact]
    public void The_bot_taps_play_through_the_screen_and_walks_the_character_into_the_level()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene, autoplay: true);
        var presses = 0;
        game.menuHome.bPlay.OnClick += () => presses++;

        scene.StepSeconds(8f);

        Assert.Equal(1, presses);
        Assert.Equal(States.Playing, game.state);
        var moved = game.PLAYER!.character.Transform.Position;
        // Height is left out, so a fall or a hop cannot pass for walking.
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 2f, $"character at {moved}");
        Assert.Equal(0, scene.Engine.ExceptionCount);
    }
}
