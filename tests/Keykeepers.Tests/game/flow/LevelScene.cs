using Keykeepers.Content;
using Keykeepers.Game.Flow;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Keykeepers.Tests.Game.Flow;
using global::Keykeepers.Game.Core;
using global::Keykeepers.Game.Flow;

/// <summary>The real main scene in a test fixture, with the shortcuts the game-flow tests share.</summary>
public static class LevelScene
{
    /// <summary>Builds the main scene (shipped maps unless the fixture names other resources) without stepping it.</summary>
    public static Game Build(SceneFixture scene, bool autoplay = false)
    {
        MainScene.Build(scene.Engine, new MainSceneOptions { Autoplay = autoplay });
        return Game.InstanceIn(scene.Engine)!;
    }

    public static Game Start(SceneFixture scene, bool autoplay = false)
    {
        var game = Build(scene, autoplay);
        scene.Step(2);
        return game;
    }

    /// <summary>Live objects tagged "Enemy" anywhere in the scene.</summary>
    public static int Enemies(SceneFixture scene)
    {
        var n = 0;
        foreach (var root in scene.Engine.Roots) n += Count(root, Game.ENEMY_TAG);
        return n;
    }

    /// <summary>Wins the level being played and steps through the winning blow's slow motion until the win menu shows.</summary>
    public static void Win(SceneFixture scene, Game game)
    {
        game.Win();
        WaitForWinMenu(scene, game);
    }

    /// <summary>The win menu waits for the slow motion to ease back, a couple of seconds of real time; then it has a frame to start.</summary>
    public static void WaitForWinMenu(SceneFixture scene, Game game)
    {
        Assert.True(scene.StepUntil(() => game.state != States.Win || game.menuWin.SceneObject.ActiveSelf, 300));
        scene.Step();
    }

    public static void Click(SceneFixture scene, global::Keykeepers.Platform.Ui.Button button)
    {
        button.Click();
        scene.Step();
    }

    static int Count(SceneObject obj, string tag)
    {
        if (obj.IsDestroyed || obj.IsDestroying) return 0;
        var n = obj.CompareTag(tag) ? 1 : 0;
        foreach (var child in obj.Transform.Children) n += Count(child.SceneObject, tag);
        return n;
    }
}
