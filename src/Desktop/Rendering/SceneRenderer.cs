using System.Numerics;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Sdks;
using Raylib_cs;
using Color = Keykeepers.Platform.Rendering.Color;
using Texture2D = Raylib_cs.Texture2D;
using Material = Raylib_cs.Material;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The 3D pass: opaque primitives, then translucent ones, blob shadows and billboards with
/// depth writes off, all through <see cref="LitShader"/> from the scene's first camera and light.
/// A unit is drawn as one copy of its template's model, a merged mesh
/// (<see cref="RigBatches"/>); other opaque copies of one piece are drawn in instanced batches
/// (<see cref="MeshBatches"/>). What lies wholly outside the view is left out.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    static readonly Color ShadowColor = new(0.06f, 0.1f, 0.22f, 0.42f);

    readonly LitShader _shader = new();
    readonly MeshLibrary _meshes = new();
    readonly SceneCollector _scene = new();
    readonly List<Billboard> _billboards = new(256);
    readonly MeshBatches _batches = new();
    readonly RigBatches _rigs = new();
    readonly DrawCalls _calls = new();
    readonly Action<MeshRenderer> _drawOpaque;
    readonly Texture2D _dot;
    readonly TextureCache _textures;
    readonly Texture2D _white;
    Material _material;
    Material _instancedMaterial;
    Material _shadowMaterial;
    Material _bakedMaterial;
    ViewFrustum _view;
    RenderStats _stats;
    Matrix4x4[] _shadowTransforms = new Matrix4x4[256];

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _shader.Instanced;
        _drawOpaque = r => DrawRenderer(r, translucent: false);
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _dot = textures.Get(SoftDot.Texture);
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _shader.Instanced;
        _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _dot;
        _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(ShadowColor);
        _bakedMaterial = Raylib.LoadMaterialDefault();
        _bakedMaterial.Shader = _shader.Baked;
    }

    /// <summary>Where the pass's meshes go; recording them is for the window bench's bare loop.</summary>
    public DrawCalls Calls => _calls;

    /// <summary>What the last frame's 3D pass drew.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>How many kinds of unit, and merged meshes of them, have been made so far.</summary>
    public (int Kinds, int Meshes) Merged => (_rigs.KindCount, _rigs.MeshCount);

    public Raylib_cs.Color Background { get; private set; } = new(142, 209, 240, 255);

    /// <summary>The camera and clip planes of the last frame's pass.</summary>
    public Camera3D LastCamera { get; private set; }
    public (float Near, float Far) LastClip { get; private set; }

    public void Draw(Engine engine, int width, int height)
    {
        _scene.Collect(engine);
        var camera = MakeCamera(_scene.Camera, width, height, engine.Haptics.ShakeOffset);
        Background = RaylibColors.From(_scene.Camera?.Background ?? new Color(0.56f, 0.82f, 0.94f));
        Raylib.ClearBackground(Background);
        SetLighting(camera.Position);

        LastClip = (_scene.Camera?.NearClip ?? 0.3f, _scene.Camera?.FarClip ?? 500f);
        LastCamera = camera;
        Rlgl.SetClipPlanes(LastClip.Near, LastClip.Far);
        Raylib.BeginMode3D(camera);
        _shader.SetUnlit(false);
        _stats = default;
        var fov = (_scene.Camera?.FieldOfView ?? 50f) * MathF.PI / 180f;
        var eye = _scene.Camera?.Transform.Position ?? new Vector3(0, 10, -10);
        var pixelsPerUnit = height / (2f * MathF.Tan(fov / 2f));
        _view = View(_scene.Camera, width, height, engine.Haptics.ShakeOffset);
        var renderers = _scene.Renderers;
        _rigs.Gather(_scene.Units, _view, eye, pixelsPerUnit, _meshes);
        // A unit whose merged mesh is not made yet has its pieces drawn as packed copies, alike.
        foreach (var (model, placement) in _rigs.Waiting) SceneCollector.AddPieces(model, placement, _scene.Instances);
        _batches.Gather(renderers, _scene.Instances, _view, eye, pixelsPerUnit);
        _calls.Pass = DrawPass.Opaque;
        _batches.Draw(_meshes, _instancedMaterial, _drawOpaque, _calls, ref _stats);
        _rigs.Draw(_bakedMaterial, _calls, ref _stats);
        Rlgl.DisableDepthMask();
        _calls.Pass = DrawPass.Translucent;
        DrawRenderers(translucent: true);
        _calls.Pass = DrawPass.Shadows;
        DrawShadows();
        DrawBillboards(camera);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        LastFrame = _stats;
    }

    /// <summary>What the camera made by <see cref="MakeCamera"/> sees; everything without a camera.</summary>
    static ViewFrustum View(Camera? camera, int width, int height, Vector3 shake)
    {
        if (camera == null || width <= 0 || height <= 0) return ViewFrustum.Everything;
        var t = camera.Transform;
        return new ViewFrustum(t.Position + shake, t.Forward, t.Up, camera.FieldOfView, (float)width / height, camera.NearClip, camera.FarClip);
    }

    /// <param name="shake">The haptics stand-in's camera offset: how a vibration is felt on a desktop.</param>
    static Camera3D MakeCamera(Camera? camera, int width, int height, Vector3 shake)
    {
        var t = camera?.Transform;
        var position = (t?.Position ?? new Vector3(0, 10, -10)) + shake;
        var forward = t?.Forward ?? Vector3.Normalize(new Vector3(0, -1, 1));
        var up = t?.Up ?? Vector3.UnitY;
        return new Camera3D
        {
            Position = WorldSpace.ToGl(position),
            Target = WorldSpace.ToGl(position + forward),
            Up = WorldSpace.ToGl(up),
            FovY = camera?.FieldOfView ?? 50f,
            Projection = CameraProjection.Perspective,
        };
    }

    void SetLighting(Vector3 viewPosition)
    {
        var light = _scene.Light;
        var direction = light?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var color = light == null ? Color.White : light.Color * light.Intensity;
        var ambient = light?.Ambient ?? new Color(0.45f, 0.47f, 0.55f);
        var fog = _scene.Camera?.Background ?? Color.White;
        var far = _scene.Camera?.FarClip ?? 500f;
        _shader.SetScene(WorldSpace.ToGl(direction), RaylibColors.Rgb(color), RaylibColors.Rgb(ambient), viewPosition,
            RaylibColors.Rgb(fog), new Vector2(MathF.Min(30f, far * 0.5f), MathF.Min(90f, far)));
    }

    void DrawRenderers(bool translucent)
    {
        var renderers = translucent ? _scene.Translucent : _scene.Renderers;
        for (var i = 0; i < renderers.Count; i++) DrawRenderer(renderers[i], translucent);
    }

    void DrawRenderer(MeshRenderer r, bool translucent)
    {
        var materials = r.Materials;
        for (var m = 0; m < materials.Length; m++)
        {
            var material = materials[m];
            if (material == null || material.Color.A < 0.999f != translucent || material.Color.A <= 0) continue;
            DrawWith(r, material);
        }
    }

    /// <summary>One pass of the renderer's mesh in one material: its colour times its texture (white without one).</summary>
    void DrawWith(MeshRenderer r, Platform.Rendering.Material material)
    {
        var model = r.DrawMatrix;
        var parts = _meshes.PartsOf(r.Mesh);
        ref var albedo = ref _material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Color = RaylibColors.From(material.Color);
        albedo.Texture = material.Texture == null ? _white : _textures.Get(material.Texture);
        for (var p = 0; p < parts.Length; p++)
        {
            _calls.Mesh(parts[p].Mesh, _material, WorldSpace.ForRaylib(WorldSpace.ToGl(parts[p].Offset * model)));
            _stats.Add(1, parts[p].Mesh.TriangleCount);
        }
    }

    /// <summary>Every blob shadow in one instanced call, in the renderers' order, as they would be drawn one by one.</summary>
    void DrawShadows()
    {
        var shadows = _scene.Shadows;
        var count = 0;
        for (var i = 0; i < shadows.Count; i++)
        {
            var (p, scale) = shadows[i];
            var size = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 1.3f;
            var ground = GroundBelow(p);
            // The decal is a unit square: its corners are within 0.71 of its middle.
            if (!_view.Sees(p with { Y = ground }, size * 0.71f)) continue;
            var m = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(p.X, ground + 0.02f, p.Z);
            if (count == _shadowTransforms.Length) Array.Resize(ref _shadowTransforms, count * 2);
            _shadowTransforms[count++] = WorldSpace.ForRaylib(WorldSpace.ToGl(m));
        }
        if (count == 0) return;
        _shader.SetInstancedUnlit(true);
        Rlgl.DisableBackfaceCulling();
        _calls.Instanced(_meshes.Decal, _shadowMaterial, _shadowTransforms, count);
        _stats.Add(count, 2L * count);
        Rlgl.EnableBackfaceCulling();
        _shader.SetInstancedUnlit(false);
    }

    /// <summary>The top of the highest floor plane under <paramref name="p"/>; 0 without one.</summary>
    float GroundBelow(Vector3 p)
    {
        var best = float.NegativeInfinity;
        var floors = _scene.Floors;
        for (var i = 0; i < floors.Count; i++)
        {
            var y = floors[i];
            if (y <= p.Y && y > best) best = y;
        }
        return float.IsNegativeInfinity(best) ? 0f : best;
    }

    void DrawBillboards(Camera3D camera)
    {
        _billboards.Clear();
        var sources = _scene.BillboardSources;
        for (var i = 0; i < sources.Count; i++) sources[i].CollectBillboards(_billboards);
        for (var i = 0; i < _billboards.Count; i++)
        {
            var b = _billboards[i];
            Raylib.DrawBillboard(camera, _dot, WorldSpace.ToGl(b.Position), b.Size, RaylibColors.From(b.Color));
            _stats.Add(1, 2);
        }
    }

    public void Dispose()
    {
        _rigs.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
