using System.Numerics;
using Keykeepers.Content.Menus;
using Keykeepers.Platform.Ui;
using Plexa.Core;
using Plexa.Feedback;

namespace Plexa.Tests.Feedback;

/// <summary>
/// The SDK with its feedback managers and the settings panel's real screen, the three feature
/// switches on unless a test turns them off, an event system for taps, and shortcuts to the managers.
/// </summary>
public static class FeedbackScene
{
    public static SdkScene Create(bool soundEffect = true, bool soundMusic = true, bool vibration = true, string? resources = null)
    {
        var scene = new SdkScene
        {
            NewConfig = () => new VelConfig { gameVelId = "keykeepers", SoundEffect = soundEffect, SoundMusic = soundMusic, Vibration = vibration },
            ResourcesDirectory = resources,
        };
        return scene;
    }

    public static SdkScene Launched(bool soundEffect = true, bool soundMusic = true, bool vibration = true, string? resources = null) =>
        Create(soundEffect, soundMusic, vibration, resources).LaunchWithPanel();

    public static SdkScene LaunchWithPanel(this SdkScene scene, Action<VelManager>? beforeWake = null) =>
        scene.Launch(root =>
        {
            SettingPanelView.Build(scene.Engine, root);
            scene.Engine.CreateObject("EventSystem").AddComponent<EventSystem>();
            beforeWake?.Invoke(root);
        });

    public static SoundManager Sound(this SdkScene scene) => scene.Root.soundManager!;
    public static VibrationManager Vibration(this SdkScene scene) => scene.Root.vibrationManager!;
    public static I18nManager I18n(this SdkScene scene) => scene.Root.i18nManager!;
    public static SettingManager Panel(this SdkScene scene) => scene.Root.settingManager!;

    public static int Plays(this SdkScene scene, string clip) => scene.Engine.Audio.PlayCounts.GetValueOrDefault(clip);

    /// <summary>Presses and releases the pointer on the button's centre, a frame each, as a finger would.</summary>
    public static void Tap(this SdkScene scene, Button button)
    {
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        scene.Engine.Input.SetPointer(at, true);
        scene.Tick();
        scene.Engine.Input.SetPointer(at, false);
        scene.Tick();
    }

    /// <summary>A resources folder of translation tables only: name → JSON text, under "I18n/" or "I18nBase/".</summary>
    public static string Tables(params (string Path, string Json)[] files)
    {
        var dir = Directory.CreateTempSubdirectory("keykeepers-i18n-").FullName;
        foreach (var (path, json) in files)
        {
            var file = Path.Combine(dir, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
        return dir;
    }

    public static Vector2 Centre(Button button) => button.GetComponent<RectTransform>()!.ScreenRect.Center;
}
