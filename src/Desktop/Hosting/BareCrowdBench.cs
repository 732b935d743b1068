using System.Numerics;
using Keykeepers.Content.Tools;
using Keykeepers.Desktop.Rendering;
using Raylib_cs;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// The window bench's reference (--bench crowd --window --bare): the crowd is built and stepped
/// as the window bench steps it, the game's 3D pass draws one frame of it once while its GL
/// calls are recorded, and then a bare Raylib loop sends exactly those calls (the same meshes,
/// shaders, colours and matrices, in the same GL states) every frame, with no engine step, no
/// scene walk and no UI. Its frame rate is what this machine's GL gives for the game's picture;
/// the game's own is set beside it.
/// </summary>
public static class BareCrowdBench
{
    public static Dictionary<string, object?>? Run(DesktopOptions options, int units, bool enemies, int warmup, int frames)
    {
        WindowHost.Configure(vsync: !options.Uncapped);
        var opening = WindowPlacement.SizeBeforeOpening(options.Width, options.Height, null) ?? (WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.InitWindow(opening.Width, opening.Height, "Keykeepers");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Keykeepers.Desktop: cannot open a window (no display?).");
            return null;
        }
        try
        {
            WindowHost.Place(WindowHost.Choose(options, null), opening);
            Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return Loop(options, units, enemies, warmup, frames);
        }
        finally { Raylib.CloseWindow(); }
    }

    static Dictionary<string, object?> Loop(DesktopOptions options, int units, bool enemies, int warmup, int frames)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        using var session = new GameSession(options, engine =>
        {
            engine.Screen.Width = width;
            engine.Screen.Height = height;
            engine.Keyboard.Supported = false;
            CrowdScene.Build(engine, units, enemies, overview: true);
        });
        using var textures = new TextureCache();
        using var scene = new SceneRenderer(textures);
        // Stepped and drawn as the game's window bench does up to its first timed frame.
        for (var i = 0; i < warmup; i++)
        {
            session.Step(HeadlessRunner.FrameDelta);
            scene.Calls.Recording = i == warmup - 1;
            Raylib.BeginDrawing();
            scene.Draw(session.Engine, width, height);
            Raylib.EndDrawing();
        }
        scene.Calls.Recording = false;
        var calls = scene.Calls.Calls;
        var drawn = scene.LastFrame;
        var sampler = new FrameSampler(frames);
        var material = Raylib.LoadMaterialDefault();
        for (var frame = 0; frame <= frames; frame++)
        {
            Draw(scene, calls, material);
            if (frame == 0) sampler.BeginWindow();
            else sampler.End();
            if (frame == frames) sampler.EndWindow();
            else sampler.Begin();
        }
        var line = new Dictionary<string, object?> { ["bench"] = "crowd", ["units"] = units, ["crowd"] = enemies ? "enemies" : "creatures" };
        line["window"] = true;
        line["bare"] = true;
        line["uncapped"] = options.Uncapped;
        line["size"] = $"{width}x{height}";
        sampler.AddTo(line);
        line["fps"] = sampler.Median > 0 ? Math.Round(1000 / sampler.Median, 1) : 0;
        line["draw_calls"] = drawn.DrawCalls;
        line["instances"] = drawn.Instances;
        line["triangles"] = drawn.Triangles;
        line["exceptions"] = session.Engine.ExceptionCount + session.HostExceptions;
        session.Quit();
        return line;
    }

    /// <summary>One frame of the recorded calls, each pass in the GL state the game's pass draws it in.</summary>
    static unsafe void Draw(SceneRenderer scene, IReadOnlyList<DrawCalls.Recorded> calls, Material material)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(scene.Background);
        Rlgl.SetClipPlanes(scene.LastClip.Near, scene.LastClip.Far);
        Raylib.BeginMode3D(scene.LastCamera);
        var pass = DrawPass.Opaque;
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.Pass != pass) Enter(pass = call.Pass, call.Shader);
            material.Shader = call.Shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = call.Color;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = call.Texture;
            if (call.Instanced) Raylib.DrawMeshInstanced(call.Mesh, material, call.Transforms, call.Transforms.Length);
            else Raylib.DrawMesh(call.Mesh, material, call.Transforms[0]);
        }
        if (pass == DrawPass.Shadows) Unlit(calls[^1].Shader, false);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    static void Enter(DrawPass pass, Shader shader)
    {
        if (pass == DrawPass.Opaque) return;
        Rlgl.DisableDepthMask();
        if (pass != DrawPass.Shadows) return;
        Unlit(shader, true);
        Rlgl.DisableBackfaceCulling();
    }

    static void Unlit(Shader shader, bool unlit) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "unlit"), unlit ? 1f : 0f, ShaderUniformDataType.Float);
}
