using Keykeepers.Desktop.Rendering;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Sdks;
using Keykeepers.Platform.Ui;
using Raylib_cs;
using ResourceStore = Keykeepers.Platform.Resources.Resources;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Runs the game in a resizable portrait window: real time (clamped) per frame, mouse, touch,
/// keys and a gamepad as input, the scene and its UI drawn each frame. Closing the window quits
/// (the game's own keys do the rest: Escape pauses a level, or asks before quitting from home).
/// F11 and Alt+Enter toggle borderless fullscreen, where the portrait view is drawn centred.
/// Sounds play through the default audio device; without one the game runs silently. Labels are
/// drawn with system fonts that hold the characters of the game's texts; a language no font can
/// draw is left out of the game's languages. It opens where <see cref="WindowPlacement"/>
/// says and, unless the command line set the size, keeps where the player left it.
/// </summary>
public static class WindowHost
{
    const float AspectWidthOverHeight = WindowPlacement.Aspect;

    // How long a hidden window that was resized may take to report its new framebuffer before it is
    // shown anyway (a window manager may answer with another size, or late).
    static readonly TimeSpan FramebufferWait = TimeSpan.FromMilliseconds(250);

    /// <summary>The report, or null when no window could be opened.</summary>
    /// <param name="presented">Called after each frame is on screen, with its number from 0 (the benches listen).</param>
    public static Dictionary<string, object?>? Run(DesktopOptions options, Action<Engine> buildScene, Action<int>? presented = null) =>
        Run(options, buildScene, presented == null ? null : (frame, _, _) => presented(frame));

    /// <summary>The report, or null when no window could be opened.</summary>
    /// <param name="presented">Called after each frame is on screen, with its number from 0 and the size it was drawn at.</param>
    public static Dictionary<string, object?>? Run(DesktopOptions options, Action<Engine> buildScene, Action<int, int, int>? presented,
        WindowPhases? phases = null)
    {
        Configure(vsync: !options.Uncapped);
        var chosenByPlayer = options.Width == null && options.Height == null;
        var saved = chosenByPlayer ? WindowPlacement.Load(options.DataDirectory) : null;
        // The window opens at its size when that is known without the monitor, so its first frame
        // is drawn whole at once; else it opens small and hidden and is shown once it has its size.
        var opening = WindowPlacement.SizeBeforeOpening(options.Width, options.Height, saved)
            ?? (WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // The first frame is stepped at the size it is drawn at: the command line's is known now,
        // the others once the window has seen its monitor.
        var firstSize = new TaskCompletionSource<(int Width, int Height)>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!chosenByPlayer) firstSize.SetResult(opening);
        // What needs no window (the engine, the scene and its maps, the font atlases, the first
        // frame's step) is made while the window opens.
        var preparing = Task.Run(() => Prepare(options, buildScene, firstSize.Task));
        JitWarmup.Start(typeof(WindowHost).Assembly, typeof(Engine).Assembly, typeof(OutsideSdks).Assembly,
            typeof(Plexa.Core.VelManager).Assembly, typeof(Content.MainScene).Assembly);
        Raylib.InitWindow(opening.Width, opening.Height, "Keykeepers");
        var placed = Raylib.IsWindowReady() ? Choose(options, saved) : null;
        firstSize.TrySetResult(placed == null ? opening : (placed.Width, placed.Height));
        if (placed == null)
        {
            var (session, _, audio) = preparing.GetAwaiter().GetResult();
            session.Dispose();
            audio?.Dispose();
            Console.Error.WriteLine("Keykeepers.Desktop: cannot open a window (no display?). Use --headless.");
            return null;
        }
        var window = new WindowState(placed);
        try
        {
            Place(placed, opening);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            if (placed.Fullscreen) window.Toggle();
            return Loop(options, preparing, window, presented, phases);
        }
        finally
        {
            if (chosenByPlayer) window.Keep(options.DataDirectory);
            window.Dispose();
            Raylib.CloseWindow();
            if (preparing.IsCompletedSuccessfully)
            {
                preparing.Result.Session.Dispose();
                preparing.Result.Audio?.Dispose();
            }
        }
    }

    /// <summary>The window settings, shared with the bare window the startup bench compares against.</summary>
    public static void Configure(bool vsync = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened hidden: the monitor is known only once a window exists, and the window is shown placed.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | (vsync ? ConfigFlags.VSyncHint : 0) | ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
    }

    static (GameSession Session, FontFiles Fonts, RaylibAudioDevice? Audio) Prepare(DesktopOptions options, Action<Engine> buildScene,
        Task<(int Width, int Height)> firstSize)
    {
        // The faces are chosen (the translation tables read from a store of their own, fontconfig
        // asked) and the main one rasterised beside the engine's start and the scene build; the
        // scene waits only where its translation tables ask which characters can be drawn.
        var chosen = Task.Run(() => FontFiles.Prepare(GameTexts.ByLanguage(new ResourceStore(null, new Log { WriteToConsole = false }))));
        var rasterized = chosen.ContinueWith(static t => t.Result.RasterizeMain(), TaskScheduler.Default);
        RaylibAudioDevice? audio = null;
        var session = new GameSession(options, engine =>
        {
            var (width, height) = firstSize.IsCompletedSuccessfully ? firstSize.Result : (WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            engine.Screen.Width = width;
            engine.Screen.Height = height;
            engine.Glyphs.Covers = codepoint => chosen.Result.Covers(codepoint);
            audio = RaylibAudioDevice.TryOpen(engine.Log);
            if (audio != null) engine.Audio.Device = audio;
            engine.Video.Decoder = new RaylibGifDecoder();
            buildScene(engine);
        });
        StepFirstFrame(session, firstSize.GetAwaiter().GetResult());
        // The first frame uploads only the characters it draws; the whole faces follow once it is up.
        session.Guard(() => chosen.Result.RasterizeStarters(FirstFrameTexts(session.Engine)), "preparing the first frame's characters");
        return (session, rasterized.GetAwaiter().GetResult(), audio);
    }

    /// <summary>
    /// The first frame's step, which needs nothing from the window but its size: before its first
    /// events the window reports no pointer down at its top left, no keys and no time gone.
    /// </summary>
    static void StepFirstFrame(GameSession session, (int Width, int Height) size)
    {
        var engine = session.Engine;
        engine.Screen.Width = size.Width;
        engine.Screen.Height = size.Height;
        engine.Input.SetPointer(new System.Numerics.Vector2(0, size.Height), false);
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

    internal static WindowPlacement Choose(DesktopOptions options, WindowPlacement? saved)
    {
        var monitor = Raylib.GetCurrentMonitor();
        return WindowPlacement.Choose(options.Width, options.Height, saved, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>
    /// Moves the hidden window to its place and, when it opened at another size, resizes it and
    /// waits until its framebuffer has the new size: Raylib learns it from the window's events,
    /// and a frame drawn before them would fill only the opening size's corner of the window.
    /// </summary>
    internal static void Place(WindowPlacement place, (int Width, int Height) opened)
    {
        Raylib.SetWindowPosition(place.X, place.Y);
        if ((place.Width, place.Height) == opened) return;
        Raylib.SetWindowSize(place.Width, place.Height);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < FramebufferWait)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            // The first size the window reports is its size, even one a window manager chose instead.
            if (Raylib.IsWindowResized()) break;
        }
        // The GL driver may keep its back buffer at the opening size until a swap: one swap of the
        // still hidden window, and the first frame is drawn into a buffer of the new size.
        Raylib.SwapScreenBuffer();
    }

    static Dictionary<string, object?> Loop(DesktopOptions options, Task<(GameSession Session, FontFiles Fonts, RaylibAudioDevice? Audio)> preparing,
        WindowState window, Action<int, int, int>? presented, WindowPhases? phases)
    {
        // What of the drawing needs nothing prepared (the scene's shaders) is made while the
        // scene and the first frame's step may still be on their way.
        using var textures = new TextureCache();
        using var scene = new SceneRenderer(textures);
        var (session, fontFiles, _) = preparing.GetAwaiter().GetResult();
        using var fonts = new FontSet(session.Engine.Log, fontFiles);
        using var ui = new UiRenderer(fonts, textures);
        using var input = new RaylibInput();
        var keyboard = new KeyboardOverlay(fonts);
        var engine = session.Engine;
        if (!input.HearsQuickClicks) engine.Log.Info("[Desktop] no X input extension: a click shorter than a frame may go unheard");
        var focused = Raylib.IsWindowFocused();
        // The first frame was stepped while the window opened: it is drawn even when that step
        // spent the frame budget.
        var stepped = session.FramesRun > 0;
        var uploading = true;
        // Shown with its first frame ready to draw, so the first thing on screen is that frame.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        while (stepped || !session.IsFinished)
        {
            if (Raylib.WindowShouldClose()) break;
            window.KeepAspect();
            focused = TrackFocus(engine, focused);
            var view = window.View();
            engine.Screen.Width = (int)view.Width;
            engine.Screen.Height = (int)view.Height;
            if (!stepped)
            {
                input.Feed(engine.Input, view);
                if (input.FullscreenAsked) window.Toggle();
                engine.Keyboard.Current?.Feed(engine.Input);
                phases?.BeginStep();
                session.Step(Raylib.GetFrameTime());
                phases?.EndStep();
            }
            stepped = false;
            GamepadRumble.Feed(engine.Haptics);
            DrawFrame(session, scene, ui, keyboard, window, PeriodicShot(options, session.FramesRun), phases);
            presented?.Invoke(session.FramesRun - 1, (int)view.Width, (int)view.Height);
            // Faces of scripts the first frame did not need are rasterised once it is on screen, and
            // the faces it drew with a few characters only are uploaded whole, one a frame.
            if (session.FramesRun == 1) fonts.PrepareRest();
            else if (uploading) uploading = fonts.UploadNext();
        }
        // The last frame is drawn again to capture it: a frame already swapped cannot be read back.
        if (options.ScreenshotPath != null) DrawFrame(session, scene, ui, keyboard, window, options.ScreenshotPath);
        var report = session.BuildReport();
        report["fullscreen"] = window.IsFullscreen;
        if (options.Bench != null) AddRenderFigures(report, scene);
        session.Quit(report);
        return report;
    }

    static void DrawFrame(GameSession session, SceneRenderer scene, UiRenderer ui, KeyboardOverlay keyboard, WindowState window, string? screenshot,
        WindowPhases? phases = null)
    {
        Raylib.BeginDrawing();
        try
        {
            var view = window.View();
            var target = window.Target(view);
            if (target is { } texture) Raylib.BeginTextureMode(texture);
            var width = (int)view.Width;
            var height = (int)view.Height;
            phases?.BeginScene();
            scene.Draw(session.Engine, width, height);
            phases?.EndScene();
            ui.Draw(session.Engine, height);
            keyboard.Draw(session.Engine.Keyboard.Current, width, height, Raylib.GetTime());
            if (target is { } drawn)
            {
                Raylib.EndTextureMode();
                // The view's picture, centred on black: a render texture is stored bottom up.
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.DrawTexturePro(drawn.Texture, new Rectangle(0, 0, width, -height), view, System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
            }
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
}
