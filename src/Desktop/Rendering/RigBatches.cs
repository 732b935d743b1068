using System.Numerics;
using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Raylib_cs;
using Material = Raylib_cs.Material;
using Transform = Keykeepers.Platform.Scene.Transform;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Units drawn as one merged mesh each. A rig's opaque, untextured pieces are read as they stand
/// under the animated root this frame; when they are exactly a known <see cref="RigKind"/>, the
/// whole unit is one instance of that kind's mesh, placed by the root's matrix under the
/// animator's pose (the pose moves the whole body as one, so no pose needs baking). Each piece
/// keeps the detail level it would have on its own, so a mix of levels is a mesh of its own,
/// merged the first time it is needed. Units outside the view are left out. Everything else,
/// and a unit whose pieces match no kind (yet), is drawn piece by piece by the caller.
/// Lists and matrix buffers are kept from frame to frame.
/// </summary>
public sealed unsafe class RigBatches : IDisposable
{
    /// <summary>Rigs of more pieces than this are drawn piece by piece (the detail mask holds no more).</summary>
    public const int MaxPieces = RigKind.MaxPieces;

    /// <summary>At most this many merged meshes are kept on the GPU.</summary>
    public const int MaxMeshes = 1024;

    /// <summary>A unit less than this many pixels tall has every piece drawn at level 2 or coarser: in a crowd seen from afar.</summary>
    public const float FarBelowPixels = 40f;

    readonly RigKinds _kinds = new();
    readonly List<Batch> _batches = new();
    readonly List<Batch> _used = new();
    readonly RigPiece[] _pieces = new RigPiece[MaxPieces];
    readonly int[] _pieceIndex = new int[MaxPieces];
    readonly Dictionary<Animator, Seen> _seen = new();
    int _frame;
    int _mergedOnFrame;

    /// <summary>
    /// A unit whose last kind lies well outside the view is left out without reading its pieces
    /// again; every this many frames it is read anyway, so a piece that has since moved far out of
    /// its body is found within a quarter of a second.
    /// </summary>
    const int RecheckEvery = 16;

    public int KindCount => _kinds.Count;
    public int MeshCount => _batches.Count;

    /// <summary>
    /// Sorts this frame's rigs into batches and marks in <paramref name="taken"/> every renderer
    /// they account for (drawn, or left out as unseen).
    /// </summary>
    public void Gather(SceneCollector scene, bool[] taken, in ViewFrustum view, Vector3 eye, float pixelsPerUnit, IGeometrySource geometry)
    {
        _frame++;
        for (var i = 0; i < _used.Count; i++) _used[i].Count = 0;
        _used.Clear();
        var renderers = scene.Renderers;
        for (var k = 0; k < scene.Rigs.Count; k++)
        {
            var animator = scene.Rigs[k];
            var rig = scene.RigPieces(k);
            if (rig.Length == 0 || rig.Length > MaxPieces) continue;
            var placed = PlacementOf(animator);
            if ((k + _frame) % RecheckEvery != 0 && _seen.TryGetValue(animator, out var seen) && seen.Renderers == rig.Length &&
                WellOutside(seen.Kind, placed, view))
            {
                for (var i = 0; i < rig.Length; i++)
                    if (MeshBatches.Batchable(renderers[rig[i]])) taken[rig[i]] = true;
                _seen[animator] = seen with { Frame = _frame };
                continue;
            }
            var count = 0;
            for (var i = 0; i < rig.Length; i++)
            {
                var r = renderers[rig[i]];
                if (!MeshBatches.Batchable(r)) continue;
                if (!LocalTo(r.Transform, animator.Transform, out var local)) { count = -1; break; }
                _pieceIndex[count] = rig[i];
                _pieces[count++] = new RigPiece(r.Mesh, r.Color, local);
            }
            if (count <= 0) continue;
            var pieces = _pieces.AsSpan(0, count);
            var kind = _kinds.FindOrAdopt(pieces, _frame);
            if (kind == null) continue;
            _seen[animator] = new Seen(kind, rig.Length, _frame);
            // The instanced shader turns normals by the matrix itself: fine only without shear or uneven scale.
            if (!Conformal(placed, out var scale)) continue;
            var center = Vector3.Transform(kind.BoundsCenter, placed);
            if (view.Sees(center, kind.BoundsRadius * scale))
            {
                var far = 2 * kind.BoundsRadius * scale * pixelsPerUnit / MathF.Max(Vector3.Distance(eye, center), 1e-3f) < FarBelowPixels;
                var mask = DetailMask(kind, placed, scale, eye, pixelsPerUnit, far, out var shown);
                if (!shown) { Take(taken, count); continue; }
                var batch = BatchOf(kind, mask, geometry);
                if (batch == null) continue;
                batch.Add(WorldSpace.ForRaylib(WorldSpace.ToGl(placed)));
                if (batch.Count == 1) _used.Add(batch);
            }
            Take(taken, count);
        }
        if (_seen.Count > 2 * scene.Rigs.Count + 64) Forget();
    }

    /// <summary>Drops the units not met this frame (gone, hidden or no longer merged).</summary>
    void Forget()
    {
        foreach (var (animator, seen) in _seen)
            if (seen.Frame != _frame) _seen.Remove(animator);
    }

    /// <summary>Outside the view by a wide margin, were its pieces still those of <paramref name="kind"/>.</summary>
    static bool WellOutside(RigKind kind, in Matrix4x4 placed, in ViewFrustum view)
    {
        var scale = new Vector3(placed.M11, placed.M12, placed.M13).Length();
        return !view.Sees(Vector3.Transform(kind.BoundsCenter, placed), (kind.BoundsRadius * 1.5f + 0.5f) * scale);
    }

    void Take(bool[] taken, int count)
    {
        for (var i = 0; i < count; i++) taken[_pieceIndex[i]] = true;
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

    /// <summary>Where the animator's root is drawn this frame: its world matrix under the pose. A piece's placement under the root times this is its draw matrix.</summary>
    internal static Matrix4x4 PlacementOf(Animator animator)
    {
        var root = animator.Transform.LocalToWorld;
        var pose = animator.Pose;
        return pose == AnimatorPose.Identity ? root : pose.ToMatrix() * root;
    }

    /// <summary>The piece's placement under <paramref name="root"/>, from the local placements alone (no world matrix, no inverse).</summary>
    internal static bool LocalTo(Transform piece, Transform root, out Matrix4x4 local)
    {
        local = Matrix4x4.Identity;
        if (piece == root) return true;
        local = Local(piece);
        for (var t = piece.Parent; t != root; t = t.Parent)
        {
            if (t == null) return false;
            local *= Local(t);
        }
        return true;
    }

    /// <summary>Scale, then rotation, then translation, as the transform builds its own, without the two matrix products.</summary>
    static Matrix4x4 Local(Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        var scale = t.LocalScale;
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.Translation = t.LocalPosition;
        return m;
    }

    static bool Conformal(in Matrix4x4 m, out float scale)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var xx = x.LengthSquared();
        scale = MathF.Sqrt(xx);
        var tolerance = xx * 1e-3f;
        return xx > 1e-12f && MathF.Abs(y.LengthSquared() - xx) <= tolerance && MathF.Abs(z.LengthSquared() - xx) <= tolerance &&
               MathF.Abs(Vector3.Dot(x, y)) <= tolerance && MathF.Abs(Vector3.Dot(y, z)) <= tolerance && MathF.Abs(Vector3.Dot(x, z)) <= tolerance;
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

    /// <summary>A unit's kind when last read, how many renderers it had then, and the frame it was last met.</summary>
    readonly record struct Seen(RigKind Kind, int Renderers, int Frame);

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
