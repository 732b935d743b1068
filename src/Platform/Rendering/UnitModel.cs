using System.Numerics;

namespace Keykeepers.Platform.Rendering;

/// <summary>
/// What a kind of unit looks like, declared by the template that builds it: its opaque,
/// untextured pieces (primitive, colour, placement in the unit's root space, row vectors) in the
/// template's order. The pieces are not scene objects: a unit carries a <see cref="UnitLook"/>
/// naming its model, and the renderer draws each shown unit as one copy of the model placed by
/// the unit's root (under its animator's pose).
/// </summary>
public sealed class UnitModel
{
    readonly ModelPiece[] _pieces;

    /// <exception cref="ArgumentException">A piece is translucent or its placement is not finite: a model is drawn in the opaque pass only.</exception>
    public UnitModel(string name, params ReadOnlySpan<ModelPiece> pieces)
    {
        Name = name;
        foreach (var piece in pieces)
        {
            if (piece.Color.A < 0.999f) throw new ArgumentException($"{name}: a model's pieces are opaque", nameof(pieces));
            if (!Finite(piece.Local) || !float.IsFinite(piece.Scale.X + piece.Scale.Y + piece.Scale.Z))
                throw new ArgumentException($"{name}: a piece's placement is not finite", nameof(pieces));
        }
        _pieces = pieces.ToArray();
    }

    public string Name { get; }

    public ReadOnlySpan<ModelPiece> Pieces => _pieces;

    public override string ToString() => $"UnitModel {Name}";

    static bool Finite(in Matrix4x4 m)
    {
        for (var row = 0; row < 4; row++)
        for (var col = 0; col < 4; col++)
            if (!float.IsFinite(m[row, col])) return false;
        return true;
    }
}

/// <summary>
/// One piece of a <see cref="UnitModel"/>: its primitive, colour and placement under the unit's
/// root; whether it casts the blob shadow, and its scale under the root as a transform's lossy
/// scale would count it.
/// </summary>
public readonly record struct ModelPiece(Primitive Mesh, Color Color, Matrix4x4 Local, bool BlobShadow, Vector3 Scale)
{
    /// <summary>
    /// A piece placed as an object under the root would be: scaled, then turned, then moved to
    /// <paramref name="position"/>, the way a transform builds its local matrix.
    /// </summary>
    public static ModelPiece At(Primitive mesh, Color color, Vector3 position, Vector3 scale, Quaternion? rotation = null, bool blobShadow = false) =>
        new(mesh, color,
            Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position),
            blobShadow, scale);
}
