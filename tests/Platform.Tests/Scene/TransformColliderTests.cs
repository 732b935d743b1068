using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Scene;

/// <summary>A transform tells the physics queries about its own colliders: whichever come and go, every one left must be found where the object moved.</summary>
public class TransformColliderTests
{
    public static TheoryData<string, int[]> Removals => new()
    {
        { "none removed", [] },
        { "the first removed", [0] },
        { "a middle one removed", [1] },
        { "all but the last removed", [0, 1] },
        { "every one removed", [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Every_collider_left_on_a_moved_object_is_found_at_its_new_place_and_no_removed_one_is(string what, int[] removed)
    {
        using var engine = Headless.NewEngine();
        var obj = new SceneObject("obj", engine);
        var colliders = new List<Collider>
        {
            obj.AddComponent<SphereCollider>(),
            obj.AddComponent<BoxCollider>(),
            obj.AddComponent<SphereCollider>(),
        };
        engine.Tick(Headless.Frame);
        foreach (var i in removed) engine.Destroy(colliders[i]);
        // A few frames, so the physics has settled the removal before the move.
        for (var f = 0; f < 4; f++) engine.Tick(Headless.Frame);
        engine.Physics.OverlapSphere(Vector3.Zero, 1f, new List<Collider>());

        obj.Transform.Position = new Vector3(40f, 0f, 0f);
        var atOld = new List<Collider>();
        var atNew = new List<Collider>();
        engine.Physics.OverlapSphere(Vector3.Zero, 1f, atOld);
        engine.Physics.OverlapSphere(new Vector3(40f, 0f, 0f), 1f, atNew);

        Assert.True(atOld.Count == 0, what);
        var expected = colliders.Where((_, i) => !removed.Contains(i)).ToHashSet();
        Assert.True(expected.SetEquals(atNew), what);
        Assert.Equal(expected.Count, atNew.Count);
    }
}
