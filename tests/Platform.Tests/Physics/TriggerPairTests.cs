using System.Numerics;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Physics;

/// <summary>
/// The trigger pairs a step reports, followed through enters and exits, must equal the pairs an
/// all-pairs check of the shapes finds, in a crowd of kinematic units with trigger volumes moving
/// among static triggers and solid statics, with colliders appearing and going away, and (with
/// switching) units changing layer, between layers that ignore each other, and turning from
/// trigger to solid and back between steps: what a step reads of each collider must be now's.
/// </summary>
public class TriggerPairTests
{
    const int QuietLayer = 3;
    const int DeafLayer = 4;

    [Theory]
    [InlineData(1, 60, false)]
    [InlineData(2, 300, false)]
    [InlineData(3, 900, false)]
    [InlineData(4, 300, true)]
    [InlineData(5, 900, true)]
    public void Reported_overlaps_equal_an_all_pairs_check(int seed, int units, bool switching)
    {
        using var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(QuietLayer, DeafLayer);
        var random = new Random(seed);
        var side = MathF.Sqrt(units) * 1.6f;
        var colliders = new List<Collider>();
        for (var i = 0; i < units; i++) colliders.Add(Unit(scene, random, side, i));

        for (var step = 0; step < 40; step++)
        {
            foreach (var c in colliders)
            {
                if (c.SceneObject.IsDestroyed || c.AttachedRigidbody == null || random.Next(2) == 0) continue;
                var body = c.AttachedRigidbody;
                body.MovePosition(body.Position + new Vector3(Jitter(random), 0, Jitter(random)));
            }
            if (switching) Switch(colliders, random);
            if (random.Next(3) == 0) scene.Engine.Destroy(colliders[random.Next(colliders.Count)].SceneObject);
            if (random.Next(3) == 0) colliders.Add(Unit(scene, random, side, colliders.Count));
            scene.Engine.Tick(0.02f);

            var reported = new HashSet<(string, string)>();
            foreach (var c in colliders)
                if (!c.SceneObject.IsDestroyed)
                    foreach (var other in c.SceneObject.GetComponent<Overlaps>()!.Others)
                        if (other.IsLive) reported.Add(Key(c, other));
            var expected = AllPairs(colliders);
            Assert.True(expected.SetEquals(reported),
                $"step {step}: missing {string.Join(" ", expected.Except(reported).Take(3))}, extra {string.Join(" ", reported.Except(expected).Take(3))}");
        }
    }

    static Collider Unit(PhysicsScene scene, Random random, float side, int index)
    {
        var at = new Vector3(((float)random.NextDouble() - 0.5f) * side, 0.5f, ((float)random.NextDouble() - 0.5f) * side);
        var kind = random.Next(6);
        var radius = kind == 0 ? 1.5f : 0.2f + (float)random.NextDouble() * 0.8f;
        Collider collider = kind == 1
            ? scene.Box("box" + index, at, new Vector3(1f, 1f, 1f))
            : scene.Sphere("unit" + index, at, radius, trigger: kind != 2);
        collider.SceneObject.AddComponent<Overlaps>();
        // Most are kinematic units; static triggers and static boxes stand among them.
        if (kind >= 2)
        {
            var body = collider.SceneObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        return collider;
    }

    static void Switch(List<Collider> colliders, Random random)
    {
        for (var k = 0; k < colliders.Count / 20 + 1; k++)
        {
            var c = colliders[random.Next(colliders.Count)];
            if (c.SceneObject.IsDestroyed) continue;
            if (random.Next(2) == 0) c.SceneObject.Layer = random.Next(3) switch { 0 => 0, 1 => QuietLayer, _ => DeafLayer };
            else if (c is SphereCollider) c.IsTrigger = !c.IsTrigger;
        }
    }

    static float Jitter(Random random) => ((float)random.NextDouble() - 0.5f) * 0.6f;

    static (string, string) Key(Collider a, Collider b) => string.CompareOrdinal(a.Name, b.Name) < 0 ? (a.Name, b.Name) : (b.Name, a.Name);

    /// <summary>Trigger rule: one side a trigger, one side on a body, not the same body, shapes overlapping.</summary>
    static HashSet<(string, string)> AllPairs(List<Collider> colliders)
    {
        var pairs = new HashSet<(string, string)>();
        for (var i = 0; i < colliders.Count; i++)
        for (var j = i + 1; j < colliders.Count; j++)
        {
            Collider a = colliders[i], b = colliders[j];
            if (a.SceneObject.IsDestroyed || b.SceneObject.IsDestroyed || !a.IsLive || !b.IsLive || (!a.IsTrigger && !b.IsTrigger)) continue;
            if (a.AttachedRigidbody == null && b.AttachedRigidbody == null) continue;
            if (a.Engine.Physics.GetIgnoreLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer)) continue;
            Narrowphase.Separation(a.CurrentShape, b.CurrentShape, out _, out var separation, out _);
            if (separation < 0) pairs.Add(Key(a, b));
        }
        return pairs;
    }

    /// <summary>The colliders overlapping this object's, as enters and exits told it.</summary>
    sealed class Overlaps : Behaviour
    {
        public readonly HashSet<Collider> Others = new();

        // A pair whose other side went away ends without an exit, so a stale entry may be there.
        protected override void OnTriggerEnter(Collider other)
        {
            Others.RemoveWhere(o => !o.IsLive);
            Assert.True(Others.Add(other), $"{Name} entered {other.Name} twice");
        }

        protected override void OnTriggerExit(Collider other) => Assert.True(Others.Remove(other), $"{Name} left {other.Name} without entering");

    }
}
