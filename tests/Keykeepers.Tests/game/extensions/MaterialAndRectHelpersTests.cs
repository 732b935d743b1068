/*
 * Tests the helpers for materials, rectangles and fades on components attached to scene objects,
 * so that material slots, offsets and running tweens take part. Each test creates its own scene
 * fixture and disposes it at the end. The fade test also steps the scene, because alpha changes
 * only as time passes.
 */
using System.Numerics;
using Keykeepers.Game.Extensions;
using Keykeepers.Game.Presentation;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Tweening;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Keykeepers.Tests.Game.Extensions;

/// <summary>The material, rectangle and fade helpers on real renderers and UI elements.</summary>
public class MaterialAndRectHelpersTests
{
    [Fact]
    public void The_material_helpers_act_on_every_slot_of_a_real_mesh_and_its_children()
    {
        using var scene = new SceneFixture();
        var root = scene.Object("building");
        var wall = root.AddComponent<MeshRenderer>();
        var texture = new Texture2D(2, 2, "bricks");
        // The empty third slot checks that SetOpacity and SetColor pass over null, while
        // ChangeAllMaterial below fills that slot too and keeps the length at 3.
        wall.Materials = [new Material(Color.Red, texture), new Material(Color.Green), null];
        var roof = scene.Object("roof", root).AddComponent<MeshRenderer>();
        roof.Mesh = Primitive.Cone;

        wall.SetOpacity(0.5f);
        Assert.Equal([new Color(1, 0, 0, 0.5f), new Color(0, 1, 0, 0.5f)], wall.Materials.Take(2).Select(m => m!.Color));
        Assert.Same(texture, wall.Materials[0]!.Texture);
        wall.SetColor(Color.Blue);
        Assert.Equal(Color.Blue, wall.Materials[1]!.Color);

        var glass = new Material(Color.White with { A = 0.3f }, name: "glass");
        root.ChangeAllMaterial(glass);
        Assert.Equal(3, wall.Materials.Length);
        // The one Material instance is shared by the slots of the root and its child, not copied
        // for each, which is why the check is for identity.
        Assert.All(wall.Materials, m => Assert.Same(glass, m));
        Assert.Same(glass, Assert.Single(roof.Materials));
        Assert.Equal(0.3f, roof.GetOpacity());
    }

    [Fact]
    public void A_renderer_without_materials_reads_opacity_0_and_keeps_no_slot_when_changed()
    {
        using var scene = new SceneFixture();
        var bare = scene.Object("bare").AddComponent<MeshRenderer>();
        // With no slots there is nothing to read or change: opacity reads 0, the colour reads
        // clear, and neither helper may add a slot.
        bare.Materials = [];
        Assert.Equal(0f, bare.GetOpacity());
        bare.ChangeAllMaterial(new Material(Color.Red));
        bare.SetOpacity(1f);
        Assert.Empty(bare.Materials);
        Assert.Equal(Color.Clear, bare.Color);
    }

    /// <summary>
    /// Rows hold the side, the inset, then the expected OffsetMin and OffsetMax. Left and bottom
    /// raise the minimum corner by the inset; right and top lower the maximum corner, hence the
    /// -30.
    /// </summary>
    [Theory]
    [InlineData("left", 30f, 30f, 0f, 0f, 0f)]
    [InlineData("right", 30f, 0f, 0f, -30f, 0f)]
    [InlineData("top", 30f, 0f, 0f, 0f, -30f)]
    [InlineData("bottom", 30f, 0f, 30f, 0f, 0f)]
    public void Each_side_moves_one_offset_and_leaves_the_opposite_corner(string side, float value, float minX, float minY, float maxX, float maxY)
    {
        using var scene = new SceneFixture();
        var rect = scene.Object("panel").AddComponent<RectTransform>();
        rect.Stretch();
        // An off-centre pivot exposes a helper that resizes around the pivot, since that would
        // move the opposite corner as well.
        rect.Pivot = new Vector2(0.3f, 0.8f);
        switch (side)
        {
            case "left": rect.SetLeft(value); break;
            case "right": rect.SetRight(value); break;
            case "top": rect.SetTop(value); break;
            default: rect.SetBottom(value); break;
        }
        Assert.Equal(new Vector2(minX, minY), rect.OffsetMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.OffsetMax);
        var screen = rect.ScreenRect;
        // The stretched rectangle spans the screen, so its width shrinks by a left or right inset
        // of 30 and stays full for top and bottom.
        Assert.Equal(scene.Engine.Screen.Width - minX + maxX, screen.Width, 3);
    }

    [Fact]
    public void AddChildRect_makes_a_sized_rectangle_at_the_parents_origin()
    {
        using var scene = new SceneFixture();
        var parent = scene.Object("menu");
        parent.AddComponent<RectTransform>();
        // The parent's scale of 2 must not be compensated for: the child keeps a local scale of
        // one.
        parent.Transform.LocalScale = new Vector3(2f);
        var child = parent.AddChildRect("badge", 120f, 40f);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One), (child.Transform.LocalPosition, child.Transform.LocalScale));
        Assert.Equal(new Vector2(120f, 40f), child.GetComponent<RectTransform>()!.SizeDelta);
    }

    [Fact]
    public void FadeAll_finishes_running_fades_then_fades_the_own_images_and_everything_below()
    {
        using var scene = new SceneFixture();
        var panel = scene.Object("panel");
        var own = panel.AddComponent<Image>();
        var ownLabel = panel.AddComponent<Text>();
        var icon = scene.Object("icon", panel).AddComponent<Image>();
        var caption = scene.Object("caption", scene.Object("row", panel)).AddComponent<Text>();
        // This ten-second fade has barely begun when FadeAll is called. FadeAll must complete it
        // at once, so the alpha reads 0.2 right after the call, and the new one-second fade goes
        // on from there.
        icon.DoFade(0.2f, 10f);
        scene.Step();

        panel.FadeAll(0f, 1f);
        Assert.Equal(0.2f, icon.Alpha, 3);
        scene.StepSeconds(1.05f);

        Assert.Equal([0f, 0f, 0f], new[] { own.Alpha, icon.Alpha, caption.Alpha });
        // Text on the panel itself is left alone; only its own image is faded, along with images
        // and texts at any depth below, such as the caption two levels down.
        Assert.Equal(1f, ownLabel.Alpha);
    }
}
