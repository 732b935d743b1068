using Keykeepers.Game.Core;
using Keykeepers.Game.Flow;
using Keykeepers.Platform.Input;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content.Menus;

/// <summary>
/// The desktop's back and pause keys. In a level, Escape, P or a gamepad's Start opens the pause
/// panel (resume, settings, home, quit), which holds game time still while it shows; Escape or
/// the pad's B closes what is open (the quit question, the settings panel, the pause panel), and
/// on the home screen asks whether to quit. Keys do nothing while a screen above the menus (an
/// ad, the consent steps, the rating prompt) holds the player, nor while a text prompt is open.
/// </summary>
public sealed class PauseMenu : VelBehaviour
{
    /// <summary>Above the menus, below the settings panel, which the pause panel opens over itself.</summary>
    public const int SortingOrder = 45;

    public SceneObject panel = null!;
    public SceneObject confirm = null!;
    public Button bResume = null!;
    public Button bSettings = null!;
    public Button bHome = null!;
    public Button bQuit = null!;
    public Button bYes = null!;
    public Button bNo = null!;

    readonly List<Canvas> _canvases = new(8);

    public bool IsPaused => panel.ActiveSelf;
    public bool IsAskingToQuit => confirm.ActiveSelf;

    protected override void Start()
    {
        bResume.OnClick += Resume;
        bSettings.OnClick += () => Managers.Settings?.Show();
        bHome.OnClick += () =>
        {
            Resume();
            // The in-level way home, with its interstitial opportunity.
            GAME?.menuGame.bBack.Click();
        };
        bQuit.OnClick += AskToQuit;
        bYes.OnClick += () => Engine.Application.Quit();
        bNo.OnClick += () => confirm.SetActive(false);
        if (GAME != null) GAME.onStateChange += OnStateChange;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var back = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB);
        var pause = input.GetKeyDown(Key.P) || input.GetKeyDown(Key.PadStart);
        if (!back && !pause) return;
        if (Engine.Keyboard.Current is { Active: true } || HeldByScreenAbove()) return;
        var settings = VELMANAGER?.settingManager;
        if (IsAskingToQuit) { if (back) confirm.SetActive(false); }
        else if (settings != null && settings.SceneObject.ActiveSelf) { if (back) settings.SceneObject.SetActive(false); }
        else if (IsPaused) Resume();
        else if (GAME?.state == States.Playing) Pause();
        else if (back && GAME?.state == States.Home) confirm.SetActive(true);
    }

    public void Pause()
    {
        panel.SetActive(true);
        Time.Frozen = true;
    }

    public void Resume()
    {
        panel.SetActive(false);
        Time.Frozen = false;
    }

    void AskToQuit() => confirm.SetActive(true);

    /// <summary>The level ended or was left under the panel: it goes, and game time runs again.</summary>
    void OnStateChange(States state)
    {
        if (state != States.Playing && IsPaused) Resume();
    }

    /// <summary>Whether what is on top at the middle of the screen belongs to a screen above the settings panel.</summary>
    bool HeldByScreenAbove()
    {
        UiTree.CollectCanvases(Engine, _canvases);
        var hit = UiTree.HitTest(_canvases, new System.Numerics.Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.5f));
        Canvas? top = null;
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas) top = canvas;
        return top != null && top.SortingOrder > SettingPanelView.SortingOrder;
    }

    protected override void OnDestroy()
    {
        if (GAME != null) GAME.onStateChange -= OnStateChange;
        base.OnDestroy();
    }
}
