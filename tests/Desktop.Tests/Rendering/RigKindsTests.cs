/*
 * Checks how RigKinds decides which units may share one merged mesh, and the mask and bounds that
 * RigKind computes for it. A look, meaning an ordered list of pieces, is offered frame by frame
 * through FindOrAdopt until it has held for StableFrames, and Find then returns the adopted kind
 * without adopting anything itself. The tests hold the rule that looks differing in any detail
 * stay apart, even under one hash, and that the number of kinds is capped.
 */
using System.Numerics;
using Keykeepers.Desktop.Rendering;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Desktop.Tests;

public class RigKindsTests
{
    static readonly RigPiece Head = new(Primitive.Sphere, new Color(0.9f, 0.7f, 0.6f), Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0, 1, 0));
    static readonly RigPiece Torso = new(Primitive.Capsule, new Color(0.2f, 0.4f, 0.9f), Matrix4x4.CreateScale(0.55f, 0.42f, 0.5f) * Matrix4x4.CreateTranslation(0, 0.45f, 0));

    /// <summary>
    /// Each row differs from [Torso, Head] in one respect, however slight. Moving the head by 1e-6
    /// at height 1 still gives another float, and the turned head is a sphere spun about its own
    /// centre, yet both must count as different looks.
    /// </summary>
    public static TheoryData<string, RigPiece[]> Variants => new()
    {
        { "another colour", [Torso, Head with { Color = new Color(0.9f, 0.7f, 0.61f) }] },
        { "another primitive", [Torso, Head with { Mesh = Primitive.Cube }] },
        { "moved a hair", [Torso, Head with { Local = Head.Local * Matrix4x4.CreateTranslation(0, 1e-6f, 0) }] },
        { "turned", [Torso, Head with { Local = Matrix4x4.CreateRotationY(0.01f) * Head.Local }] },
        { "a piece fewer", [Torso] },
        { "a piece more", [Torso, Head, Head with { Local = Head.Local * Matrix4x4.CreateTranslation(0.3f, 0, 0) }] },
        { "the same pieces in another order", [Head, Torso] },
    };

    /// <summary>
    /// Shows the look once per frame, from frame 1 to StableFrames, and returns the last answer,
    /// which is the adopted kind or null if none was made.
    /// </summary>
    static RigKind? Adopt(RigKinds kinds, RigPiece[] pieces)
    {
        RigKind? kind = null;
        for (var frame = 1; frame <= RigKinds.StableFrames; frame++) kind = kinds.FindOrAdopt(pieces, frame);
        return kind;
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Pieces_that_differ_in_anything_are_never_drawn_with_another_kinds_mesh(string change, RigPiece[] variant)
    {
        var kinds = new RigKinds();
        var original = Adopt(kinds, [Torso, Head]);
        Assert.NotNull(original);
        // Asked before the variant is offered, so a match here could only be the original's kind,
        // wrongly shared.
        Assert.Null(kinds.Find(variant));
        var adopted = Adopt(kinds, variant);
        Assert.NotNull(adopted);
        Assert.NotSame(original, adopted);
        Assert.Same(original, kinds.Find([Torso, Head]));
        Assert.True(2 == kinds.Count, change);
    }

    [Fact]
    public void Pieces_whose_hashes_collide_stay_kinds_of_their_own()
    {
        // Both looks are passed with the same hash, 42, so the hash cannot tell them apart and the
        // lookup has to compare the pieces themselves.
        var kinds = new RigKinds();
        RigPiece[] a = [Torso, Head];
        RigPiece[] b = [Head];
        RigKind? first = null, second = null;
        // Sharing a hash, they share a count of sightings too: the second waits its turn.
        for (var frame = 1; frame <= 2 * RigKinds.StableFrames; frame++)
        {
            first = kinds.FindOrAdopt(a, 42, frame);
            second = kinds.FindOrAdopt(b, 42, frame);
        }
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(first, kinds.Find(a, 42));
        Assert.Same(second, kinds.Find(b, 42));
    }

    [Fact]
    public void A_look_becomes_a_kind_only_after_it_has_held_for_several_frames()
    {
        var kinds = new RigKinds();
        RigPiece[] pieces = [Torso, Head];
        // A thousand units showing it in one frame count as one sighting.
        for (var i = 0; i < 1000; i++) Assert.Null(kinds.FindOrAdopt(pieces, 1));
        for (var frame = 2; frame < RigKinds.StableFrames; frame++) Assert.Null(kinds.FindOrAdopt(pieces, frame));
        // Frame 1 and the frames up to StableFrames - 1 gave null; the sighting in frame
        // StableFrames completes the count.
        Assert.NotNull(kinds.FindOrAdopt(pieces, RigKinds.StableFrames));
    }

    [Fact]
    public void No_more_kinds_are_made_than_the_cap()
    {
        var kinds = new RigKinds();
        // Each k shifts the head by another whole unit along x, so every round offers a new look,
        // five more than the cap allows.
        for (var k = 0; k < RigKinds.MaxKinds + 5; k++)
            Adopt(kinds, [Head with { Local = Head.Local * Matrix4x4.CreateTranslation(k, 0, 0) }]);
        Assert.Equal(RigKinds.MaxKinds, kinds.Count);
    }

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 2, 1, 0, -1, 3 })]
    [InlineData(new[] { -1, -1, 2 })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 3 })]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, -1 })]
    public void Each_piece_keeps_its_own_detail_level_in_the_mask(int[] details)
    {
        // A level of -1 marks a piece left out of the mesh and must survive packing like the
        // others. The long rows put the odd level in the last place, where a mask too narrow would
        // lose it.
        var mask = RigKind.MaskOf(details);
        for (var i = 0; i < details.Length; i++) Assert.Equal(details[i], RigKind.DetailIn(mask, i));
        // Changing any one piece's level changes the mask: two mixes never share a mesh.
        for (var i = 0; i < details.Length; i++)
        {
            var other = (int[])details.Clone();
            // A level of 0 becomes 1 and anything else becomes 0, so the changed entry is sure to
            // differ from the old one.
            other[i] = details[i] == 0 ? 1 : 0;
            Assert.NotEqual(mask, RigKind.MaskOf(other));
        }
    }

    [Fact]
    public void A_kinds_bounds_hold_every_piece()
    {
        var kind = new RigKind([Torso, Head]);
        foreach (var piece in kind.Pieces)
        {
            // A piece's sphere lies inside the bounds when the distance between the centres plus
            // the piece's radius is no more than the bounds' radius. The slack of 1e-5 covers
            // float rounding.
            var reach = Vector3.Distance(kind.BoundsCenter, piece.Local.Translation) + RigPiece.UnitRadius(piece.Mesh) * piece.Size;
            Assert.True(reach <= kind.BoundsRadius + 1e-5f);
        }
    }
}
