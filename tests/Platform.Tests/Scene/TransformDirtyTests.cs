using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Scene;

/// <summary>
/// A change of a transform skips its children when they are all still dirty from an earlier one:
/// whatever was read in between, every transform below must still land where its parents put it,
/// and a collider below must still be found there.
/// </summary>
public class TransformDirtyTests
{
    // p: move the parent, r: turn the parent, c: move the child, P/C/G: read the parent, child or
    // grandchild, R: read the parent's rotation, Q: ask the physics queries (which then read every
    // collider moved since). A root's place and rotation are read without its matrix: such a read
    // must still let the next change be heard by the queries and the transforms below.
    [Theory]
    [InlineData("pp")]
    [InlineData("pPp")]
    [InlineData("pPpG")]
    [InlineData("pGpPpC")]
    [InlineData("rPcPpG")]
    [InlineData("pCpPrPpGc")]
    [InlineData("PpPpPpPp")]
    [InlineData("pQPp")]
    [InlineData("QpQRrQ")]
    [InlineData("pQPpQPpG")]
    [InlineData("QPrRpCQPpRr")]
    [InlineData("pGQPcPpQ")]
    public void Every_transform_below_follows_each_change_whatever_was_read_between(string steps)
    {
        using var engine = Headless.NewEngine();
        var parent = new SceneObject("parent", engine).Transform;
        var child = new SceneObject("child", engine, parent).Transform;
        var grandchild = new SceneObject("grandchild", engine, child).Transform;
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        grandchild.LocalPosition = new Vector3(0f, 0f, 2f);
        var box = grandchild.SceneObject.AddComponent<BoxCollider>();
        var ball = parent.SceneObject.AddComponent<SphereCollider>();
        ball.Radius = 0.2f;
        var seen = new List<Collider>();
        engine.Tick(Headless.Frame);
        var n = 0;
        foreach (var step in steps)
        {
            n++;
            switch (step)
            {
                case 'p': parent.LocalPosition += new Vector3(3f * n, 0f, 0f); break;
                case 'r': parent.LocalRotation = Rotations.Euler(0f, 30f * n, 0f); break;
                case 'c': child.LocalPosition += new Vector3(0f, 0f, n); break;
                case 'P': _ = parent.Position; break;
                case 'C': _ = child.Position; break;
                case 'G': _ = grandchild.Position; break;
                case 'R': _ = parent.Rotation; break;
                case 'Q': engine.Physics.OverlapSphere(new Vector3(-50f, 0f, 0f), 0.1f, seen); break;
            }
        }

        var expected = Vector3.Transform(grandchild.LocalPosition,
            Matrix4x4.CreateTranslation(child.LocalPosition) * Matrix4x4.CreateFromQuaternion(parent.LocalRotation) *
            Matrix4x4.CreateTranslation(parent.LocalPosition));
        Assert.True(Vector3.Distance(expected, grandchild.Position) < 1e-4f, $"{steps}: {grandchild.Position} against {expected}");
        var found = new List<Collider>();
        engine.Physics.OverlapSphere(expected, 0.1f, found);
        Assert.Contains(box, found);
        found.Clear();
        engine.Physics.OverlapSphere(parent.LocalPosition, 0.05f, found);
        Assert.Contains(ball, found);
        Assert.Equal(parent.LocalPosition, parent.Position);
        Assert.Equal(parent.LocalRotation, parent.Rotation);
        Assert.Equal(parent.LocalPosition, parent.LocalToWorld.Translation);
    }
}
