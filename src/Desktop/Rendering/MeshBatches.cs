using System.Numerics;
using Keykeepers.Platform.Rendering;
using Raylib_cs;
using Color = Keykeepers.Platform.Rendering.Color;
using Material = Raylib_cs.Material;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Opaque renderers gathered by primitive and colour, so the many copies of one piece (every
/// follower's head, every enemy's horn) go to the GPU in one instanced call per mesh part instead
/// of one call each. Groups too small to gain from it are drawn one by one. A piece that covers
/// only a few pixels on screen is drawn with a coarser version of its mesh. Lists and matrix
/// buffers are kept from frame to frame.
/// </summary>
public sealed unsafe class MeshBatches
{
    /// <summary>Below this many copies a group is drawn renderer by renderer.</summary>
    public const int MinInstances = 8;

    /// <summary>Pieces smaller than these on screen, in pixels across, are drawn coarse and coarser.</summary>
    public const float CoarseBelowPixels = 24f;
    public const float CoarsestBelowPixels = 8f;

    /// <summary>Pieces under this many pixels across are left out: they would not fill a pixel.</summary>
    public const float HiddenBelowPixels = 1.5f;

    readonly Dictionary<(Primitive Mesh, Color Color, int Detail), List<MeshRenderer>> _groups = new();
    readonly List<int> _detailOfUsed = new();
    readonly List<MeshRenderer> _alone = new();
    readonly List<List<MeshRenderer>> _used = new();
    Matrix4x4[] _transforms = new Matrix4x4[256];

    /// <summary>
    /// Sorts this frame's opaque renderers into groups; call before the draw calls.
    /// <paramref name="pixelsPerUnit"/> is how many pixels one world unit spans at distance 1.
    /// </summary>
    public void Gather(List<MeshRenderer> renderers, Vector3 eye, float pixelsPerUnit)
    {
        for (var i = 0; i < _used.Count; i++) _used[i].Clear();
        _used.Clear();
        _detailOfUsed.Clear();
        _alone.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // One untextured opaque material batches; anything else is drawn on its own.
            if (r.Materials.Length != 1 || r.Materials[0] is not { Texture: null } material || material.Color.A < 0.999f)
            {
                _alone.Add(r);
                continue;
            }
            var detail = Detail(r.DrawMatrix, eye, pixelsPerUnit);
            if (detail < 0) continue;
            var key = (r.Mesh, r.Color, detail);
            if (!_groups.TryGetValue(key, out var group))
            {
                group = new List<MeshRenderer>();
                _groups[key] = group;
            }
            if (group.Count == 0)
            {
                _used.Add(group);
                _detailOfUsed.Add(key.Item3);
            }
            group.Add(r);
        }
    }

    static int Detail(in Matrix4x4 m, Vector3 eye, float pixelsPerUnit)
    {
        var size = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        var distance = Vector3.Distance(eye, m.Translation);
        var pixels = size * pixelsPerUnit / MathF.Max(distance, 1e-3f);
        return pixels >= CoarseBelowPixels ? 0 : pixels >= CoarsestBelowPixels ? 1 : pixels >= HiddenBelowPixels ? 2 : -1;
    }

    /// <summary>Draws every gathered group (detail -1 is never gathered): instanced when large, else through <paramref name="single"/>.</summary>
    public void Draw(MeshLibrary meshes, Material instanced, Action<MeshRenderer> single)
    {
        for (var i = 0; i < _alone.Count; i++) single(_alone[i]);
        for (var g = 0; g < _used.Count; g++)
        {
            var group = _used[g];
            if (group.Count < MinInstances)
            {
                for (var i = 0; i < group.Count; i++) single(group[i]);
                continue;
            }
            instanced.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(group[0].Color);
            var parts = meshes.PartsOf(group[0].Mesh, _detailOfUsed[g]);
            if (_transforms.Length < group.Count) _transforms = new Matrix4x4[Math.Max(group.Count, _transforms.Length * 2)];
            for (var p = 0; p < parts.Length; p++)
            {
                for (var i = 0; i < group.Count; i++)
                    _transforms[i] = WorldSpace.ForRaylib(WorldSpace.ToGl(parts[p].Offset * group[i].DrawMatrix));
                Raylib.DrawMeshInstanced(parts[p].Mesh, instanced, _transforms, group.Count);
            }
        }
    }
}
