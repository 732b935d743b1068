/*
 * Exercises helpers that build and search the object tree, set layers, reset transforms, measure
 * and recolour renderers, and copy textures and sprites. PlacedParent and Tree supply the two
 * scenes that several tests share, one for placement and one for searches by name. Tests that need
 * scene objects create and dispose their own fixture; the texture and sprite tests work without a
 * scene.
 */
using System.Numerics;
using Keykeepers.Game.Extensions;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Keykeepers.Tests.Game.Extensions;

/// <summary>Helpers over scene objects, transforms, renderers and textures.</summary>
public class SceneHelpersTests
{
    /// <summary>
    /// An empty component whose type name is the default expected for a child added without a name.
    /// </summary>
    sealed class Marker : Behaviour { }

    /// <summary>
    /// Position, rotation and scale all differ from identity, so a helper that confuses local with
    /// world space gives a clearly wrong result.
    /// </summary>
    static SceneObject PlacedParent(SceneFixture scene)
    {
        var parent = scene.Object("parent");
        parent.Transform.Position = new Vector3(3, 4, 5);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void AddChild_keeps_the_new_child_at_the_world_origin()
    {
        using var scene = new SceneFixture();
        var parent = PlacedParent(scene);

        var child = VelSceneObjectExtensions.AddChild(parent, "child");

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal("child", child.Name);
        Assert.True(child.Transform.Position.Length() < 1e-4f);
        Assert.True(Rotations.Angle(Quaternion.Identity, child.Transform.Rotation) < 0.01f);
        // The parent is scaled by 2, so the child must carry a local scale of 0.5 to reach a world
        // scale of one. The tolerances absorb rounding from undoing the parent's placement.
        Assert.True((child.Transform.LossyScale - Vector3.One).Length() < 1e-5f);
    }

    [Theory]
    [InlineData("", "Marker")]
    [InlineData("Named", "Named")]
    public void AddChild_with_a_component_names_the_child_after_it_by_default(string n, string expected)
    {
        using var scene = new SceneFixture();
        var parent = scene.Object("parent");

        var marker = parent.AddChild<Marker>(n);

        Assert.Equal(expected, marker.Name);
        Assert.Same(parent.Transform, marker.Transform.Parent);
    }

    /// <summary>root → a(a1 → x, x) , x(x → deep), b</summary>
    static SceneObject Tree(SceneFixture scene)
    {
        var root = scene.Object("root");
        var a = scene.Object("a", root);
        var a1 = scene.Object("a1", a);
        // Four objects share the name x, so the tag, which tells where each one hangs, is what
        // identifies a match.
        scene.Object("x", a1).Tag = "under a1";
        scene.Object("x", a).Tag = "under a";
        var x = scene.Object("x", root);
        x.Tag = "under root";
        scene.Object("x", x).Tag = "under x";
        scene.Object("b", root);
        return root;
    }

    [Fact]
    public void Name_searches_follow_depth_first_order()
    {
        using var scene = new SceneFixture();
        var root = Tree(scene);

        // Looks at direct children only; otherwise one of the x objects below a would be found
        // first.
        Assert.Equal("under root", root.GetChildByName("x")!.Tag);
        Assert.Equal("a", root.GetChildByNameStart("a")!.Name);
        // a1 is a grandchild, so the prefix search, which also stops at direct children, finds
        // nothing.
        Assert.Null(root.GetChildByNameStart("a1"));
        // The recursive search goes down through a and a1 before it reaches the root's later
        // children, so the deepest x on that path wins.
        Assert.Equal("under a1", root.GetChildByNameRec("x")!.Tag);
        // The x below the root's own x is missing from the list: the search does not descend into
        // an object that already matched.
        Assert.Equal(new[] { "under a1", "under a", "under root" }, root.GetChildrenByNameRec("x").Select(o => o.Tag));
    }

    [Fact]
    public void A_failed_search_returns_none_and_logs_only_when_asserting()
    {
        using var scene = new SceneFixture();
        var root = Tree(scene);

        Assert.Null(root.GetChildByName("zz"));
        Assert.Null(root.GetChildByNameStart("zz"));
        Assert.Null(root.GetChildByNameRec("zz"));
        Assert.Empty(root.GetChildrenByNameRec("zz"));
        Assert.Equal(0, scene.CountLogs(LogLevel.Error));

        Assert.Null(root.GetChildByName("zz", assert: true));
        Assert.Empty(root.GetChildrenByNameRec("zz", assert: true));
        // One error for each asserting call. The same kind of failure without the flag logged
        // nothing, as the zero count above shows.
        Assert.Equal(2, scene.CountLogs(LogLevel.Error));
        Assert.True(scene.HasLog("root do not have object zz"));
    }

    [Fact]
    public void SetLayerRec_reaches_every_descendant()
    {
        using var scene = new SceneFixture();
        var root = Tree(scene);

        root.SetLayerRec(5);

        // Each object has a Transform, so collecting those, inactive ones included, covers the
        // whole tree.
        Assert.All(root.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(5, t.SceneObject.Layer));
    }

    [Fact]
    public void Resetting_the_world_transform_undoes_the_parents_placement()
    {
        using var scene = new SceneFixture();
        var child = scene.Object("child", PlacedParent(scene));
        child.Transform.LocalPosition = new Vector3(1, 1, 1);
        child.Transform.LocalRotation = Rotations.Euler(10, 20, 30);
        child.Transform.LocalScale = new Vector3(3, 3, 3);

        child.Transform.ResetWorldTransform();
        Assert.True(child.Transform.Position.Length() < 1e-4f);
        Assert.True(Rotations.Angle(Quaternion.Identity, child.Transform.Rotation) < 0.01f);
        // The reset sets the local scale to one and does not cancel the parent's, so the child's
        // world scale is still 2. AddChild differs here: it brings the world scale to one.
        Assert.Equal(Vector3.One, child.Transform.LocalScale);

        child.Transform.ResetLocalTransform();
        // Local values are assigned directly, without going through the parent, so they can be
        // compared exactly.
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (child.Transform.LocalPosition, child.Transform.LocalRotation));
    }

    [Fact]
    public void Real_size_is_the_mesh_bounds_times_the_world_scale()
    {
        using var scene = new SceneFixture();
        var parent = scene.Object("parent");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var capsule = scene.Object("capsule", parent).AddComponent<MeshRenderer>();
        capsule.Mesh = Primitive.Capsule;
        capsule.Transform.LocalScale = new Vector3(1, 3, 0.5f);

        // The capsule's bounds are 1 by 2 by 1. The parent doubles x, and the capsule's own scale
        // triples y and halves z, which gives 1 × 2, 2 × 3 and 1 × 0.5.
        Assert.Equal(new Vector3(2, 6, 0.5f), capsule.GetRealSize());
    }

    [Fact]
    public void Opacity_changes_keep_the_colour()
    {
        using var scene = new SceneFixture();
        var renderer = scene.Object("r").AddComponent<MeshRenderer>();
        renderer.SetColor(new Color(0.2f, 0.4f, 0.6f));

        renderer.SetOpacity(0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), renderer.Color);
        Assert.Equal(0.25f, renderer.GetOpacity());
    }

    [Fact]
    public void A_duplicated_texture_is_a_separate_unapplied_copy()
    {
        var texture = new Texture2D(3, 2, "t");
        texture.SetPixel(2, 1, Color.Red);

        var copy = texture.Duplicate();
        copy.SetPixel(0, 0, Color.Blue);

        // The copy's Version is still 0 after SetPixel, so writing a pixel does not raise it.
        // DuplicateReadable returns a copy that already stands at 1.
        Assert.Equal((3, 2, Color.Red, 0), (copy.Width, copy.Height, copy.GetPixel(2, 1), copy.Version));
        // The blue pixel went into the copy only; the source was never written at this position
        // and still reads clear.
        Assert.Equal(Color.Clear, texture.GetPixel(0, 0));
        Assert.Equal(1, texture.DuplicateReadable().Version);
    }

    [Fact]
    public void ReplaceColor_swaps_only_the_same_colour()
    {
        var texture = new Texture2D(3, 1);
        texture.SetPixel(0, 0, Color.Red);
        // A green of 0.000001 falls within the comparison's tolerance and counts as red, while
        // 0.01 in the next pixel is outside it and must survive.
        texture.SetPixel(1, 0, new Color(1f, 0.000001f, 0f));
        texture.SetPixel(2, 0, new Color(1f, 0.01f, 0f));

        texture.ReplaceColor(Color.Red, Color.Green);

        Assert.Equal(new[] { Color.Green, Color.Green, new Color(1f, 0.01f, 0f) }, texture.GetPixels());
    }

    [Fact]
    public void A_duplicated_sprite_owns_its_texture()
    {
        var sprite = new Sprite(new Texture2D(4, 4), "icon");

        var copy = sprite.Duplicate();

        // A shared texture would let pixel changes on the copy show in the first sprite; name and
        // size are carried over.
        Assert.NotSame(sprite.Texture, copy.Texture);
        Assert.Equal((sprite.Name, sprite.Size), (copy.Name, copy.Size));
    }
}
