using Keykeepers.Desktop.Rendering;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Ui;
using ResourceStore = Keykeepers.Platform.Resources.Resources;
using Raylib_cs;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Runs the game in a resizable portrait window: real time (clamped) per frame, mouse, touch
/// and keys as input, the scene and its UI drawn each frame. Escape or closing the window quits.
/// Sounds play through the default audio device; without one the game runs silently. Labels are
/// drawn with system fonts that hold the characters of the game's texts; a language no font can
/// draw is left out of the game's languages. It opens where <see cref="WindowPlacement"/>
/// says and, unless the command line set the size, keeps where the player left it.
/// </summary>
public static class WindowHost
{
    const float AspectWidthOverHeight = WindowPlacement.Aspect;

    // The window opens at this size and is then placed; the placed size reaches the frames with the
    // window's first events, so the first frame is stepped and drawn at this one.
    const int OpeningWidth = WindowPlacement.MinWidth;
    const int OpeningHeight = WindowPlacement.MinHeight;

    /// <summary>The report, or null when no window could be opened.</summary>
    /// <param name="presented">Called after each frame is on screen, with its number from 0 (the benches listen).</param>
    public static Dictionary<string, object?>? Run(DesktopOptions options, Action<Engine> buildScene, Action<int>? presented = null)
    {
        Configure();
        // What needs no window (the engine, the scene and its maps, the font atlases, the first
        // frame's step) is made while the window opens.
        var preparing = Task.Run(() => Prepare(options, buildScene));
        JitWarmup.Start(typeof(WindowHost).Assembly, typeof(Engine).Assembly, typeof(Content.MainScene).Assembly);
        Raylib.InitWindow(OpeningWidth, OpeningHeight, "Keykeepers");
        var prepared = preparing.GetAwaiter().GetResult();
        using var session = prepared.Session;
        using var audio = prepared.Audio;
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Keykeepers.Desktop: cannot open a window (no display?). Use --headless.");
            return null;
        }
        var chosenByPlayer = options.Width == null && options.Height == null;
        var placed = Place(options, chosenByPlayer);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        try { return Loop(options, session, prepared.Fonts, placed, presented); }
        finally
        {
            if (chosenByPlayer) KeepPlacement(options.DataDirectory);
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window settings, shared with the bare window the startup bench compares against.</summary>
    public static void Configure()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened hidden: the monitor is known only once a window exists, and the window is shown placed.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
    }

    static (GameSession Session, FontFiles Fonts, RaylibAudioDevice? Audio) Prepare(DesktopOptions options, Action<Engine> buildScene)
    {
        // The faces are chosen (the translation tables read from a store of their own, fontconfig
        // asked) and the main one rasterised beside the engine's start and the scene build; the
        // scene waits only where its translation tables ask which characters can be drawn.
        var chosen = Task.Run(() => FontFiles.Prepare(GameTexts.ByLanguage(new ResourceStore(null, new Log { WriteToConsole = false }))));
        var rasterized = chosen.ContinueWith(static t => t.Result.RasterizeMain(), TaskScheduler.Default);
        RaylibAudioDevice? audio = null;
        var session = new GameSession(options, engine =>
        {
            engine.Screen.Width = options.Width ?? WindowPlacement.MinWidth;
            engine.Screen.Height = options.Height ?? WindowPlacement.MinHeight;
            engine.Glyphs.Covers = codepoint => chosen.Result.Covers(codepoint);
            audio = RaylibAudioDevice.TryOpen(engine.Log);
            if (audio != null) engine.Audio.Device = audio;
            engine.Video.Decoder = new RaylibGifDecoder();
            buildScene(engine);
        });
        StepFirstFrame(session);
        // The first frame uploads only the characters it draws; the whole faces follow once it is up.
        session.Guard(() => chosen.Result.RasterizeStarters(FirstFrameTexts(session.Engine)), "preparing the first frame's characters");
        return (session, rasterized.GetAwaiter().GetResult(), audio);
    }

    /// <summary>
    /// The first frame's step, which needs nothing from the window: before its first events the
    /// window reports its opening size, no pointer down at its top left, no keys and no time gone.
    /// </summary>
    static void StepFirstFrame(GameSession session)
    {
        var engine = session.Engine;
        engine.Screen.Width = OpeningWidth;
        engine.Screen.Height = OpeningHeight;
        engine.Input.SetPointer(new System.Numerics.Vector2(0, OpeningHeight), false);
        engine.Keyboard.Current?.Feed(engine.Input);
        session.Step(0f);
    }

    /// <summary>The pieces of text the labels on screen draw (each split across the faces as its label splits it).</summary>
    static List<string> FirstFrameTexts(Engine engine)
    {
        var texts = new List<string>();
        foreach (var text in engine.FindObjectsOfType<Text>())
        {
            if (!text.IsActiveAndEnabled) continue;
            var runs = text.Runs;
            for (var i = 0; i < runs.Count; i++) texts.Add(runs[i].Value);
        }
        return texts;
    }

    static WindowPlacement Place(DesktopOptions options, bool chosenByPlayer)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var saved = chosenByPlayer ? WindowPlacement.Load(options.DataDirectory) : null;
        var place = WindowPlacement.Choose(options.Width, options.Height, saved, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return place;
    }

    static void KeepPlacement(string dataDirectory)
    {
        if (Raylib.IsWindowMaximized() || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).Save(dataDirectory);
    }

    static Dictionary<string, object?> Loop(DesktopOptions options, GameSession session, FontFiles fontFiles, WindowPlacement placed, Action<int>? presented)
    {
        using var textures = new TextureCache();
        using var fonts = new FontSet(session.Engine.Log, fontFiles);
        using var scene = new SceneRenderer(textures);
        using var ui = new UiRenderer(fonts, textures);
        var keyboard = new KeyboardOverlay(fonts);
        var engine = session.Engine;
        var focused = Raylib.IsWindowFocused();
        // The first frame was stepped while the window opened: it is drawn even when that step
        // spent the frame budget.
        var stepped = session.FramesRun > 0;
        var uploading = true;

        while (stepped || !session.IsFinished)
        {
            var typing = engine.Keyboard.Current is { Active: true };
            // While a text prompt is open, Escape cancels the prompt instead of quitting.
            if (Raylib.WindowShouldClose() || (!typing && Raylib.IsKeyPressed(KeyboardKey.Escape))) break;
            KeepAspect(placed);
            focused = TrackFocus(engine, focused);
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            engine.Screen.Width = width;
            engine.Screen.Height = height;
            if (!stepped)
            {
                RaylibInput.Feed(engine.Input, width, height);
                engine.Keyboard.Current?.Feed(engine.Input);
                session.Step(Raylib.GetFrameTime());
            }
            stepped = false;
            GamepadRumble.Feed(engine.Haptics);
            DrawFrame(session, scene, ui, keyboard, PeriodicShot(options, session.FramesRun));
            presented?.Invoke(session.FramesRun - 1);
            // Faces of scripts the first frame did not need are rasterised once it is on screen, and
            // the faces it drew with a few characters only are uploaded whole, one a frame.
            if (session.FramesRun == 1) fonts.PrepareRest();
            else if (uploading) uploading = fonts.UploadNext();
        }
        // The last frame is drawn again to capture it: a frame already swapped cannot be read back.
        if (options.ScreenshotPath != null) DrawFrame(session, scene, ui, keyboard, options.ScreenshotPath);
        var report = session.BuildReport();
        if (options.Bench != null) AddRenderFigures(report, scene);
        session.Quit();
        return report;
    }

    static void DrawFrame(GameSession session, SceneRenderer scene, UiRenderer ui, KeyboardOverlay keyboard, string? screenshot)
    {
        Raylib.BeginDrawing();
        try
        {
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            scene.Draw(session.Engine, width, height);
            ui.Draw(session.Engine, height);
            keyboard.Draw(session.Engine.Keyboard.Current, width, height, Raylib.GetTime());
            if (screenshot != null) Screenshot.Write(screenshot, session.Engine.Log);
        }
        catch (Exception e) { session.Report(e, "drawing"); }
        Raylib.EndDrawing();
    }

    /// <summary>The benches' view of the 3D pass: what its last frame drew, and how many merged unit meshes were made.</summary>
    static void AddRenderFigures(Dictionary<string, object?> report, SceneRenderer scene)
    {
        var drawn = scene.LastFrame;
        report["draw_calls"] = drawn.DrawCalls;
        report["instances"] = drawn.Instances;
        report["triangles"] = drawn.Triangles;
        report["merged_kinds"] = scene.Merged.Kinds;
        report["merged_meshes"] = scene.Merged.Meshes;
    }

    /// <summary>FILE-&lt;frame&gt;.png on every --screenshot-every'th frame, else null.</summary>
    static string? PeriodicShot(DesktopOptions options, int frame)
    {
        if (options.ScreenshotPath == null || options.ScreenshotEvery is not { } every || frame % every != 0) return null;
        var path = options.ScreenshotPath;
        return Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + frame + ".png");
    }

    static bool TrackFocus(Engine engine, bool wasFocused)
    {
        var focused = Raylib.IsWindowFocused();
        if (focused != wasFocused) engine.Pause(!focused);
        return focused;
    }

    /// <summary>After a manual resize, widens or narrows the window to the portrait aspect of the reference screen.</summary>
    static void KeepAspect(WindowPlacement placed)
    {
        if (!Raylib.IsWindowResized() || Raylib.IsWindowMaximized() || Raylib.IsWindowFullscreen()) return;
        // The size it was opened at stands, even one of another aspect given on the command line.
        if (Raylib.GetScreenWidth() == placed.Width && Raylib.GetScreenHeight() == placed.Height) return;
        var height = Raylib.GetScreenHeight();
        var width = (int)MathF.Round(height * AspectWidthOverHeight);
        if (Math.Abs(width - Raylib.GetScreenWidth()) > 2) Raylib.SetWindowSize(width, height);
    }
}
