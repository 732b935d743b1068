using System.Numerics;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The renderer's side of a <see cref="Keykeepers.Platform.Rendering.UnitModel"/>: its pieces
/// (primitive, colour, placement under the unit's root) with what the detail levels are chosen
/// from. Every unit of the model is drawn as one copy of a merged mesh of them; each mix of the
/// pieces' detail levels is its own mesh, numbered by <see cref="SetSlot"/>.
/// </summary>
public sealed class RigKind
{
    /// <summary>More mixes of detail levels than this are not merged: a unit needing one is drawn piece by piece.</summary>
    public const int MaxMeshes = 32;

    /// <summary>Three bits a piece in a detail mask: its level, or <see cref="LeftOut"/>.</summary>
    public const int BitsPerPiece = 3;
    const int LeftOut = 7;

    /// <summary>As many pieces as a mask holds.</summary>
    public const int MaxPieces = 64 / BitsPerPiece;

    readonly RigPiece[] _pieces;
    readonly Dictionary<ulong, int> _slots = new();

    public RigKind(ReadOnlySpan<RigPiece> pieces)
    {
        _pieces = pieces.ToArray();
        Sizes = new float[_pieces.Length];
        Centers = new Vector3[_pieces.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < _pieces.Length; i++)
        {
            Sizes[i] = _pieces[i].Size;
            Centers[i] = _pieces[i].Local.Translation;
            var r = RigPiece.UnitRadius(_pieces[i].Mesh) * Sizes[i];
            min = Vector3.Min(min, Centers[i] - new Vector3(r));
            max = Vector3.Max(max, Centers[i] + new Vector3(r));
        }
        BoundsCenter = (min + max) * 0.5f;
        for (var i = 0; i < _pieces.Length; i++)
            BoundsRadius = MathF.Max(BoundsRadius, Vector3.Distance(BoundsCenter, Centers[i]) + RigPiece.UnitRadius(_pieces[i].Mesh) * Sizes[i]);
    }

    public ReadOnlySpan<RigPiece> Pieces => _pieces;

    /// <summary>Each piece's size (largest axis) and centre, in root space: what its detail level is chosen from.</summary>
    public float[] Sizes { get; }
    public Vector3[] Centers { get; }

    /// <summary>A sphere in root space holding every piece.</summary>
    public Vector3 BoundsCenter { get; }
    public float BoundsRadius { get; }

    /// <summary>The mesh number given to <paramref name="detailMask"/> (see <see cref="MaskOf"/>), if one was.</summary>
    public bool TryGetSlot(ulong detailMask, out int slot) => _slots.TryGetValue(detailMask, out slot);

    /// <summary>Whether another mix of detail levels may still be given a mesh.</summary>
    public bool HasRoom => _slots.Count < MaxMeshes;

    /// <summary>Records the mesh number of a mix (-1: it cannot be merged, draw it piece by piece).</summary>
    public void SetSlot(ulong detailMask, int slot) => _slots[detailMask] = slot;

    /// <summary>How many detail mixes have been asked for (refused ones included).</summary>
    public int MeshCount => _slots.Count;

    /// <summary><see cref="BitsPerPiece"/> bits a piece, in order: its detail level (-1: left out).</summary>
    public static ulong MaskOf(ReadOnlySpan<int> details)
    {
        var mask = 0UL;
        for (var i = 0; i < details.Length; i++) mask = With(mask, i, details[i]);
        return mask;
    }

    /// <summary><paramref name="mask"/> with piece <paramref name="piece"/> at <paramref name="detail"/> (-1: left out); its bits start clear.</summary>
    public static ulong With(ulong mask, int piece, int detail) =>
        mask | (ulong)(detail < 0 ? LeftOut : Math.Min(detail, PieceDetail.Tiny)) << (BitsPerPiece * piece);

    /// <summary>The detail of piece <paramref name="piece"/> in <paramref name="mask"/>; -1 where it is left out.</summary>
    public static int DetailIn(ulong mask, int piece)
    {
        var d = (int)(mask >> (BitsPerPiece * piece)) & LeftOut;
        return d == LeftOut ? -1 : d;
    }
}
