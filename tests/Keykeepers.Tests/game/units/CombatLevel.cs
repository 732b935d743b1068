using System.Numerics;
using Keykeepers.Content;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Core;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Flow;
using Keykeepers.Game.Keys;
using Keykeepers.Game.Players;
using Keykeepers.Game.Presentation;
using Keykeepers.Game.Units;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Keykeepers.Tests.Game.Units;

/// <summary>
/// A small real level for the combat and economy tests: the save data, the game with its four
/// menus and an effect table that notes what it plays, the loader with the real key template, the
/// door cameras, and the player's character standing at the origin on a floor. Nothing else: each
/// test places the creatures, enemies, keys and buildings it needs.
/// </summary>
public sealed class CombatLevel : IDisposable
{
    public SceneFixture Scene { get; }
    public DataManager Data { get; private set; } = null!;
    public global::Keykeepers.Game.Flow.Game Game { get; private set; } = null!;
    public Player Player { get; private set; } = null!;
    public Character Character => Player.character;
    public Cam Cam { get; private set; } = null!;

    /// <summary>In order: "key" for every key built, then the name of every effect played.</summary>
    public List<string> Events { get; } = new();

    public CombatLevel(int level = 2, int money = 0, string? dataDirectory = null)
    {
        Scene = new SceneFixture(dataDirectory: dataDirectory);
        Scene.Build(BuildScene);
        Data.SetInt(DataManager.LEVEL, level);
        Data.SetInt(DataManager.MONEY, money);
        Scene.Step();
    }

    public Platform.Loop.Engine Engine => Scene.Engine;
    public float Now => Engine.Time.Now;
    public int Money => Data.GetMoney();

    /// <summary>Enters Playing, as the play button does when no advertisement shows.</summary>
    public void Play() => Game.state = States.Playing;

    public T Spawn<T>(Prefab<T> prefab, Vector3 at) where T : Component => Engine.Instantiate(prefab, at, Quaternion.Identity);

    public void PutCharacterAt(Vector3 at) => Character.Transform.Position = at;

    public int Count<T>() where T : class => Engine.FindObjectsOfType<T>().Count;

    /// <summary>Quits first: the game's single instance is released only by its destruction step.</summary>
    public void Dispose()
    {
        Engine.Quit();
        Scene.Dispose();
    }

    void BuildScene()
    {
        Data = Scene.Add<DataManager>();
        var floor = Scene.Object("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var resources = Scene.Add<ResourcesManager>();
        resources.keyPref = CountedKey();
        Player = CharacterTemplate.Build(Engine);
        BuildCams();
        BuildGame();
    }

    Prefab CountedKey() => new("Key", engine =>
    {
        Events.Add("key");
        return engine.Instantiate(KeyTemplate.Prefab).SceneObject;
    });

    void BuildCams()
    {
        Cam = Scene.Add<Cam>();
        Cam.doorCamTuto = Scene.Add<VirtualCamera>("DoorCamTuto");
        Cam.doorCam = Scene.Add<VirtualCamera>("DoorCam");
    }

    void BuildGame()
    {
        Game = Scene.Add<global::Keykeepers.Game.Flow.Game>();
        Game.fxTool = Game.SceneObject.AddComponent<FxTools>();
        Game.fxTool.vfx = [Effect(Enemy.POOF), Effect(Key.KEY_CAPTURED)];
        Game.menuHome = Menu<MenuHome>("Home");
        Game.menuHome.bPlay = Button("bPlay");
        Game.menuHome.bSetting = Button("bSetting");
        Game.menuGame = Menu<MenuGame>("Game");
        Game.menuGame.bBack = Button("bBack");
        Game.menuGame.tMoneyQuantity = Scene.Object("Money").AddComponent<Text>();
        Game.menuLose = Menu<MenuLose>("Lose");
        Game.menuLose.bRetry = Button("bRetry");
        Game.menuWin = Menu<MenuWin>("Win");
        Game.menuWin.bNext = Button("bNext");
    }

    global::Keykeepers.Game.Presentation.Dictionary Effect(string name) => new()
    {
        name = name,
        effect = new Prefab(name, engine =>
        {
            Events.Add(name);
            return engine.CreateObject(name);
        }),
    };

    T Menu<T>(string name) where T : Component, new() => Scene.Object(name).AddComponent<T>();

    Button Button(string name) => Scene.Object(name).AddComponent<Button>();
}
