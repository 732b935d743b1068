/*
 * Checks three parts of the main scene: currency labels must change when the store announces a
 * change, a button's scale must settle at one after overlapping presses, and enemy tags must show
 * a name from FakePlayerTools. xUnit builds a new instance of the class for each test, so every
 * test gets its own scene and data directory, and Dispose ends it.
 */
using Keykeepers.Content.Menus;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Presentation;
using Keykeepers.Game.Units;
using Keykeepers.Keykeepers.Tests.Game.Flow;
using CurrencyType = Keykeepers.Game.Economy.CurrencyManager.CurrencyType;

namespace Keykeepers.Keykeepers.Tests.Content.Menus;

/// <summary>The home menu's balances, its buttons' bounce and the enemies' name tags in the real scene.</summary>
public sealed class BalancesAndTagsTests : IDisposable
{
    readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_home_balances_follow_the_stores_changes_and_nothing_else()
    {
        var game = LevelScene.Start(_scene);
        var labels = game.menuHome.SceneObject.GetComponentsInChildren<BalanceLabel>();
        var gold = labels.Single(l => l.currency == CurrencyType.Gold);
        var gem = labels.Single(l => l.currency == CurrencyType.Gem);
        var store = CurrencyManager.InstanceIn(_scene.Engine)!;
        Assert.Equal(("0", "0"), (gold.label!.Value, gem.label!.Value));
        Assert.NotNull(gold.icon!.Sprite);
        Assert.NotSame(gold.icon.Sprite, gem.icon!.Sprite);

        // No frame is stepped before the next assert, so the label has to change within this call.
        store.AddCurrency(CurrencyType.Gem, 7);
        Assert.Equal(("0", "7"), (gold.label.Value, gem.label.Value));

        // Setting a balance tells no one: a label that shows it anyway would be reading the store every frame.
        store.SetCurrency(CurrencyType.Gold, 40);
        // Five frames give a label that polls the store time to show 40 and fail the next assert.
        _scene.Step(5);
        Assert.Equal("0", gold.label.Value);
        store.AddCurrency(CurrencyType.Gold, 2);
        // The 40 set silently plus the 2 added: the label shows the whole balance, not the amount
        // of the change.
        Assert.Equal("42", gold.label.Value);
    }

    [Fact]
    public void A_button_pressed_again_mid_bounce_comes_back_to_its_rest_size()
    {
        var game = LevelScene.Start(_scene);
        var button = game.menuHome.bSetting!;
        var at = button.GetComponent<global::Keykeepers.Platform.Ui.RectTransform>()!.ScreenRect.Center;
        button.OnPointerDown(at);
        button.OnPointerUp(at);
        // Four frames are about 0.07 seconds, short enough to land inside the bounce; the next
        // assert confirms the scale is still off its rest size.
        _scene.Step(4);
        Assert.NotEqual(System.Numerics.Vector3.One, button.Transform.LocalScale);
        // Pressed while the bounce runs, it shrinks from the bounced size and is let go later.
        button.OnPointerDown(at);
        _scene.Step(3);
        button.OnPointerUp(at);
        // A full second lets the bounce finish, so what is left is the rest size, compared within
        // 1e-4.
        _scene.StepSeconds(1f);

        var scale = button.Transform.LocalScale;
        Assert.True(System.Numerics.Vector3.Distance(System.Numerics.Vector3.One, scale) < 1e-4f, scale.ToString());
    }

    [Fact]
    public void Every_enemy_wears_a_nickname_of_the_table()
    {
        var game = LevelScene.Start(_scene);
        LevelScene.Click(_scene, game.menuHome.bPlay);
        _scene.Step();
        var names = _scene.Engine.FindObjectOfType<FakePlayerTools>()!._pseudo;
        Assert.NotEmpty(game.enemies);
        foreach (var enemy in game.enemies)
        {
            var tag = enemy.GetComponent<NameTag>()!;
            Assert.Contains(tag.Pseudo, names);
            Assert.Equal(tag.Pseudo, tag.label!.Value);
        }
    }
}
