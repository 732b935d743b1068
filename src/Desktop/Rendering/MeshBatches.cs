using System.Numerics;
using Keykeepers.Platform.Rendering;
using Raylib_cs;
using Color = Keykeepers.Platform.Rendering.Color;
using Material = Raylib_cs.Material;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Opaque renderers, and packed copies from instance sources, gathered by primitive and colour, so the many copies of one piece (every
/// footprint, every crate) go to the GPU in one instanced call per mesh part instead of one call
/// each. Groups too small to gain from it are drawn one by one. A piece that covers only a few
/// pixels on screen is drawn with a coarser version of its mesh (<see cref="PieceDetail"/>), and one
/// wholly outside the view is left out. Lists and matrix buffers are kept from frame to frame.
/// </summary>
public sealed unsafe class MeshBatches
{
    /// <summary>Below this many copies a group is drawn renderer by renderer.</summary>
    public const int MinInstances = 8;

    readonly Dictionary<(Primitive Mesh, Color Color, int Detail), List<(MeshRenderer? Renderer, Matrix4x4 Draw)>> _groups = new();
    readonly List<(Primitive Mesh, Color Color, int Detail)> _keyOfUsed = new();
    readonly List<MeshRenderer> _alone = new();
    readonly List<List<(MeshRenderer? Renderer, Matrix4x4 Draw)>> _used = new();
    Matrix4x4[] _transforms = new Matrix4x4[256];

    /// <summary>One untextured opaque material: the pieces that batch.</summary>
    public static bool Batchable(MeshRenderer r) =>
        r.Materials.Length == 1 && r.Materials[0] is { Texture: null } material && material.Color.A >= 0.999f;

    /// <summary>
    /// Sorts this frame's renderers drawn one by one into groups; call before the draw calls.
    /// <paramref name="pixelsPerUnit"/> is how many pixels one world unit spans at distance 1.
    /// </summary>
    public void Gather(List<MeshRenderer> renderers, List<MeshInstance> instances, in ViewFrustum view, Vector3 eye, float pixelsPerUnit)
    {
        for (var i = 0; i < _used.Count; i++) _used[i].Clear();
        _used.Clear();
        _keyOfUsed.Clear();
        _alone.Clear();
        _last = null;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Anything else is drawn on its own.
            if (!Batchable(r))
            {
                _alone.Add(r);
                continue;
            }
            Place(r, r.Mesh, r.Color, r.DrawMatrix, view, eye, pixelsPerUnit);
        }
        for (var i = 0; i < instances.Count; i++)
        {
            var c = instances[i];
            Place(null, c.Mesh, c.Color, c.World, view, eye, pixelsPerUnit);
        }
    }

    // Copies of one group tend to come one after another (every print, every crate): the last
    // group found is tried before the table.
    (Primitive, Color, int) _lastKey;
    List<(MeshRenderer? Renderer, Matrix4x4 Draw)>? _last;

    /// <summary>Files one copy (a renderer's, or a packed one without) in its group, unless it is out of view or too small to see.</summary>
    void Place(MeshRenderer? r, Primitive mesh, Color color, in Matrix4x4 m, in ViewFrustum view, Vector3 eye, float pixelsPerUnit)
    {
        var size = RigPiece.SizeOf(m);
        if (!view.Sees(m.Translation, size * RigPiece.UnitRadius(mesh))) return;
        var detail = PieceDetail.FromPixels(size * pixelsPerUnit / MathF.Max(Vector3.Distance(eye, m.Translation), 1e-3f));
        if (detail < 0) return;
        if (detail >= 2 && mesh == Primitive.Cylinder && Thin(m, size)) detail = ThinDisc;
        var key = (mesh, color, detail);
        var group = _last != null && key == _lastKey ? _last : null;
        if (group == null && !_groups.TryGetValue(key, out group))
        {
            group = new List<(MeshRenderer? Renderer, Matrix4x4 Draw)>();
            _groups[key] = group;
        }
        (_lastKey, _last) = (key, group);
        if (group.Count == 0)
        {
            _used.Add(group);
            _keyOfUsed.Add(key);
        }
        group.Add((r, m));
    }

    /// <summary>The group level of a thin cylinder drawn as <see cref="MeshLibrary.ThinDisc"/>.</summary>
    const int ThinDisc = PieceDetail.Tiny + 1;

    /// <summary>A cylinder whose height (its local y, 2 units) is under a twentieth of its size: a disc, as seen from anywhere.</summary>
    static bool Thin(in Matrix4x4 m, float size) => 2f * new Vector3(m.M21, m.M22, m.M23).Length() < size * 0.05f;

    /// <summary>Draws every gathered group (detail -1 is never gathered): instanced when large, else through <paramref name="single"/>.</summary>
    public void Draw(MeshLibrary meshes, Material instanced, Action<MeshRenderer> single, DrawCalls calls, ref RenderStats stats)
    {
        for (var i = 0; i < _alone.Count; i++) single(_alone[i]);
        for (var g = 0; g < _used.Count; g++)
        {
            var group = _used[g];
            // Packed copies have no renderer to draw one by one: a group with any goes instanced.
            if (group.Count < MinInstances && AllRenderers(group))
            {
                for (var i = 0; i < group.Count; i++) single(group[i].Renderer!);
                continue;
            }
            var (mesh, color, detail) = _keyOfUsed[g];
            instanced.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(color);
            var parts = detail == ThinDisc ? meshes.ThinDisc : meshes.PartsOf(mesh, detail);
            if (_transforms.Length < group.Count) _transforms = new Matrix4x4[Math.Max(group.Count, _transforms.Length * 2)];
            for (var p = 0; p < parts.Length; p++)
            {
                for (var i = 0; i < group.Count; i++)
                    _transforms[i] = WorldSpace.ForRaylib(WorldSpace.ToGl(parts[p].Offset * group[i].Draw));
                calls.Instanced(parts[p].Mesh, instanced, _transforms, group.Count);
                stats.Add(group.Count, (long)parts[p].Mesh.TriangleCount * group.Count);
            }
        }
    }

    static bool AllRenderers(List<(MeshRenderer? Renderer, Matrix4x4 Draw)> group)
    {
        for (var i = 0; i < group.Count; i++)
            if (group[i].Renderer == null) return false;
        return true;
    }
}
