using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Rendering;

/// <summary>
/// What a kind of unit looks like, named by the template that builds it: its opaque, untextured
/// pieces (primitive, colour, placement in the unit's root space, row vectors) in the order the
/// template adds them. A template holds one and hands it to every unit it builds
/// (<see cref="UnitLook"/>); the renderer draws each unit still looking so as one copy of the
/// model placed by the unit's root. The pieces are read from the first unit bound to it, as the
/// template built it; a unit built otherwise later is simply not drawn from the model.
/// </summary>
public sealed class UnitModel(string name)
{
    ModelPiece[]? _pieces;

    public string Name { get; } = name;

    /// <summary>Empty until the first unit is bound.</summary>
    public ReadOnlySpan<ModelPiece> Pieces => _pieces;

    public bool IsRead => _pieces != null;

    /// <summary>These pieces, or the ones read first when another unit got there before (templates build in parallel engines).</summary>
    internal ModelPiece[] Settle(ModelPiece[] pieces) => Interlocked.CompareExchange(ref _pieces, pieces, null) ?? pieces;

    /// <summary>Whether <paramref name="pieces"/> are exactly the model's.</summary>
    internal bool Matches(ReadOnlySpan<ModelPiece> pieces) => pieces.SequenceEqual(_pieces);

    public override string ToString() => $"UnitModel {Name}";

    /// <summary>A renderer that can be a model's piece: one opaque material without a texture.</summary>
    public static bool CanBePiece(MeshRenderer r) =>
        r.Materials.Length == 1 && r.Materials[0] is { Texture: null } material && material.Color.A >= 0.999f;
}

/// <summary>
/// One piece of a <see cref="UnitModel"/>: its primitive, colour and placement under the unit's
/// root; whether it casts the blob shadow, and its scale under the root as a transform's lossy
/// scale counts it (the local scales along the way, multiplied).
/// </summary>
public readonly record struct ModelPiece(Primitive Mesh, Color Color, Matrix4x4 Local, bool BlobShadow, Vector3 Scale);
