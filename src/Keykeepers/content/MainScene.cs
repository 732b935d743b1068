using System.Numerics;
using Keykeepers.Content.Maps;
using Keykeepers.Content.Menus;
using Keykeepers.Content.Templates;
using Keykeepers.Content.Tools;
using Keykeepers.Game.Players;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;
using Plexa.Core;

namespace Keykeepers.Content;
using Keykeepers.Game.Core;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Flow;

/// <summary>
/// The scene the game runs in, the same in the window, headless and in tests. Its roots:
/// "Plexa" (the SDK root and its managers), "DataManager", "ResourcesManager" (enemy and key
/// templates, "EnemySpawn"), "Player" with its "Character", "Camera Rig", "Directional Light",
/// "EventSystem", and "Game" with the effects, the palette, the report, the "Canvas" of the four
/// menus, and at run time the level's map and its "Trash".
/// </summary>
public static class MainScene
{
    public static void Build(Engine engine) => Build(engine, new MainSceneOptions());

    public static void Build(Engine engine, MainSceneOptions options)
    {
        MapPrefab.Register(engine);
        Layers.Apply(engine.Physics);
        engine.Build(() =>
        {
            var sdk = SdkPrefab.Build(engine, options: options.Sdk);
            SdkScreens(engine, sdk);
            SettingPanelView.Build(engine, sdk);
            engine.CreateObject("DataManager").AddComponent<DataManager>();
            BuildResourcesManager(engine);
            var player = CharacterTemplate.Build(engine);
            CameraRig.Build(engine, player.character.Transform);
            BuildLight(engine);
            engine.CreateObject("EventSystem").AddComponent<EventSystem>();
            BuildGame(engine, player.character, options.Sdk.Development);
            if (options.Autoplay) engine.CreateObject("Autoplay").AddComponent<AutoplayBot>().levels = options.Levels;
            if (options.AdsDemo != null) engine.CreateObject("Ads Demo").AddComponent<AdsDemo>().kind = options.AdsDemo;
        });
    }

    /// <summary>Dresses the SDK's managers with their screens: the consent steps and the ad overlay.</summary>
    public static void SdkScreens(Engine engine, VelManager sdk)
    {
        var gdpr = sdk.GetComponentInChildren<Plexa.Services.GdprManager>();
        if (gdpr != null) ConsentScreenView.Build(engine, gdpr);
        var ads = sdk.GetComponentInChildren<Plexa.Services.AdsManager>();
        if (ads != null) AdsOverlayView.Build(engine, ads);
    }

    static void BuildResourcesManager(Engine engine)
    {
        var obj = engine.CreateObject("ResourcesManager");
        var resources = obj.AddComponent<ResourcesManager>();
        resources.enemyPref = EnemyTemplate.Prefab;
        resources.keyPref = KeyTemplate.Prefab;
        resources.enemySpawn = obj.AddChild("EnemySpawn").Transform;
        resources.enemySpawn.Position = new Vector3(0f, 0f, 12f);
    }

    static void BuildLight(Engine engine)
    {
        var obj = engine.CreateObject("Directional Light");
        obj.Transform.Rotation = Rotations.Euler(52f, -30f, 0f);
        var light = obj.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Ambient = new Color(0.55f, 0.58f, 0.68f);
    }

    static void BuildGame(Engine engine, Character character, bool development)
    {
        var obj = engine.CreateObject("Game");
        var game = obj.AddComponent<Game>();
        game.fxTool = obj.AddComponent<FxTools>();
        game.fxTool.vfx = EffectTemplates.Table();
        game.fxTool.prewarm = EffectTemplates.Prewarm;
        game.keyPrewarm = KeyTemplate.Prewarm;
        obj.AddComponent<ColorTools>();
        obj.AddComponent<GameReport>();
        obj.AddComponent<GameAudio>();
        obj.AddComponent<PlayTally>();
        obj.AddComponent<UiTools>();
        obj.AddComponent<FakePlayerTools>();
        var slowMotion = obj.AddComponent<WinSlowMotion>();
        slowMotion.timeManager = obj.AddComponent<TimeManager>();
        BuildCurrencyStore(engine, obj.Transform);
        var canvasObject = engine.CreateObject("Canvas", obj.Transform);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;
        game.menuGame = GameMenuView.Build(engine, canvas, character);
        game.menuHome = HomeMenuView.Build(engine, canvas);
        game.menuLose = ResultMenuView.BuildLose(engine, canvas);
        game.menuWin = ResultMenuView.BuildWin(engine, canvas);
        game.menuWin.slowMotion = slowMotion;
        if (development) engine.CreateObject("Cursor Tools", obj.Transform).AddComponent<CursorProbe>().tools =
            obj.Transform.SceneObject.AddComponent<CursorTools>();
        PauseMenuView.Build(engine, obj.Transform);
        // Where keys and a gamepad find each screen's main action first.
        game.menuHome.bPlay.FocusFirst = game.menuWin.bNext.FocusFirst = game.menuLose.bRetry.FocusFirst = true;
    }

    /// <summary>The one currency store of the scene, with an item and its icon for each currency the menus show.</summary>
    static void BuildCurrencyStore(Engine engine, Transform parent)
    {
        var obj = engine.CreateObject("Currency", parent);
        obj.AddComponent<CurrencyManager>();
        var gold = obj.AddComponent<CurrencyItem>();
        gold.currencyType = CurrencyManager.CurrencyType.Gold;
        gold.iconCurrency = MenuIcons.Gold();
        var gem = obj.AddComponent<CurrencyItem>();
        gem.currencyType = CurrencyManager.CurrencyType.Gem;
        gem.iconCurrency = MenuIcons.Gem();
    }
}
