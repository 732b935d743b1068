using System.Numerics;
using Keykeepers.Platform.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Units drawn from their model: each unit the scene lists as looking like its
/// <see cref="UnitModel"/> is one instance of that model's merged mesh (<see cref="RigKind"/>),
/// placed by its root's matrix under the animator's pose (the pose moves the whole body as one,
/// so no pose needs baking). Each piece keeps the detail level it would have on its own, so a
/// mix of levels is a mesh of its own, merged the first time it is needed; a unit whose mix is
/// not merged yet is handed back (<see cref="Waiting"/>) to have its pieces drawn as packed
/// copies meanwhile, alike. Units outside the view are left out. Lists and matrix buffers are kept from frame to frame.
/// </summary>
public sealed unsafe class RigBatches : IDisposable
{
    /// <summary>Models of more pieces than this are drawn piece by piece (the detail mask holds no more).</summary>
    public const int MaxPieces = RigKind.MaxPieces;

    /// <summary>At most this many merged meshes are kept on the GPU.</summary>
    public const int MaxMeshes = 1024;

    /// <summary>A unit less than this many pixels tall has every piece drawn at level 2 or coarser: in a crowd seen from afar.</summary>
    public const float FarBelowPixels = 40f;

    readonly Dictionary<UnitModel, RigKind?> _kinds = new();
    readonly List<Batch> _batches = new();
    readonly List<Batch> _used = new();
    int _frame;
    int _mergedOnFrame;
    int _kindCount;

    public int KindCount => _kindCount;
    public int MeshCount => _batches.Count;

    /// <summary>This frame's units that could not be drawn from a merged mesh (yet): their pieces are drawn as packed copies.</summary>
    public List<(UnitModel Model, Matrix4x4 Placement)> Waiting { get; } = new(16);

    /// <summary>Sorts this frame's units into batches; call before <see cref="Draw"/>.</summary>
    public void Gather(List<(UnitLook Look, UnitModel Model, Matrix4x4 Placement)> units, in ViewFrustum view, Vector3 eye, float pixelsPerUnit, IGeometrySource geometry)
    {
        _frame++;
        for (var i = 0; i < _used.Count; i++) _used[i].Count = 0;
        _used.Clear();
        Waiting.Clear();
        for (var u = 0; u < units.Count; u++)
        {
            var (_, model, placed) = units[u];
            var kind = KindOf(model);
            if (kind == null)
            {
                Waiting.Add((model, placed));
                continue;
            }
            var scale = new Vector3(placed.M11, placed.M12, placed.M13).Length();
            var center = Vector3.Transform(kind.BoundsCenter, placed);
            if (!view.Sees(center, kind.BoundsRadius * scale)) continue;
            var far = 2 * kind.BoundsRadius * scale * pixelsPerUnit / MathF.Max(Vector3.Distance(eye, center), 1e-3f) < FarBelowPixels;
            var mask = DetailMask(kind, placed, scale, eye, pixelsPerUnit, far, out var shown);
            if (!shown) continue;
            var batch = BatchOf(kind, mask, geometry);
            if (batch == null)
            {
                Waiting.Add((model, placed));
                continue;
            }
            batch.Add(WorldSpace.ForRaylib(WorldSpace.ToGl(placed)));
            if (batch.Count == 1) _used.Add(batch);
        }
    }

    /// <summary>The merged kind of <paramref name="model"/>, made the first time a unit of it is met; null for one too big to merge.</summary>
    RigKind? KindOf(UnitModel model)
    {
        if (_kinds.TryGetValue(model, out var kind)) return kind;
        var pieces = model.Pieces;
        if (pieces.Length is > 0 and <= MaxPieces)
        {
            var rigPieces = new RigPiece[pieces.Length];
            for (var i = 0; i < pieces.Length; i++) rigPieces[i] = new RigPiece(pieces[i].Mesh, pieces[i].Color, pieces[i].Local);
            kind = new RigKind(rigPieces);
            _kindCount++;
        }
        _kinds[model] = kind;
        return kind;
    }

    /// <summary>
    /// Each piece's detail level as it would be chosen for it alone, from its own size on screen and
    /// its own distance; in a <paramref name="far"/> unit every piece shown is at level 2 or coarser.
    /// </summary>
    static ulong DetailMask(RigKind kind, in Matrix4x4 placed, float scale, Vector3 eye, float pixelsPerUnit, bool far, out bool shown)
    {
        var mask = 0UL;
        shown = false;
        for (var i = 0; i < kind.Sizes.Length; i++)
        {
            var at = Vector3.Transform(kind.Centers[i], placed);
            var pixels = kind.Sizes[i] * scale * pixelsPerUnit / MathF.Max(Vector3.Distance(eye, at), 1e-3f);
            var detail = PieceDetail.FromPixels(pixels);
            if (far && detail >= 0) detail = Math.Max(detail, 2);
            shown |= detail >= 0;
            mask = RigKind.With(mask, i, detail);
        }
        return mask;
    }

    Batch? BatchOf(RigKind kind, ulong mask, IGeometrySource geometry)
    {
        if (kind.TryGetSlot(mask, out var slot)) return slot < 0 ? null : _batches[slot];
        // One merge a frame at most: a unit waiting for its mesh is drawn piece by piece meanwhile, alike.
        if (!kind.HasRoom || _batches.Count >= MaxMeshes || _mergedOnFrame == _frame) return null;
        _mergedOnFrame = _frame;
        var baked = RigMeshBuilder.Build(kind.Pieces, mask, geometry);
        if (baked == null || baked.TriangleCount == 0)
        {
            kind.SetSlot(mask, -1);
            return null;
        }
        kind.SetSlot(mask, _batches.Count);
        var batch = new Batch(MeshUpload.Upload(new PieceGeometry(baked.Positions, baked.Normals, baked.Indices), null, baked.Colors), baked.TriangleCount);
        _batches.Add(batch);
        return batch;
    }

    /// <summary>Draws every gathered batch in one instanced call each; adds what it drew to <paramref name="stats"/>.</summary>
    public void Draw(Material material, DrawCalls calls, ref RenderStats stats)
    {
        for (var i = 0; i < _used.Count; i++)
        {
            var batch = _used[i];
            calls.Instanced(batch.Mesh, material, batch.Transforms, batch.Count);
            stats.Add(batch.Count, batch.Triangles * batch.Count);
        }
    }

    public void Dispose()
    {
        foreach (var batch in _batches) Raylib.UnloadMesh(batch.Mesh);
        _batches.Clear();
    }

    sealed class Batch(Mesh mesh, int triangles)
    {
        public Mesh Mesh { get; } = mesh;
        public int Triangles { get; } = triangles;
        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];
        public int Count { get; set; }

        public void Add(in Matrix4x4 transform)
        {
            if (Count == Transforms.Length)
            {
                var grown = new Matrix4x4[Count * 2];
                Transforms.AsSpan().CopyTo(grown);
                Transforms = grown;
            }
            Transforms[Count++] = transform;
        }
    }
}
