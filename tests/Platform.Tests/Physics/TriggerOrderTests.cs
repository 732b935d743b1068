using System.Numerics;
using System.Text;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Physics;

/// <summary>
/// The order trigger enters and exits reach behaviours decides game outcomes (which enemy a
/// follower notices first), so it is pinned against recorded runs of reference scenes: a crowd of
/// kinematic units with trigger volumes walking among moving bodiless solids, crates, a floor and
/// falling bodies, while a script destroys and makes units (ids handed out again), re-parents
/// volumes under and away from bodies, disables and enables colliders or deactivates objects and
/// back within one frame, changes layers and kinematic flags, and lets listeners destroy or
/// deactivate others inside their callbacks. Each row's log (every callback in delivery order,
/// with its frame) is compared by its hash and its counts with the run recorded on the plain
/// per-step gathering the physics had before its state was kept packed.
/// </summary>
public class TriggerOrderTests
{
    [Flags]
    public enum Script
    {
        Walk = 0,
        Churn = 1,
        Reparent = 2,
        Toggle = 4,
        Layers = 8,
        Kinematic = 16,
        InCallbacks = 32,
        All = Churn | Reparent | Toggle | Layers | Kinematic | InCallbacks,
    }

    [Theory]
    [InlineData(1, 12, 6, Script.Walk, "ef40c5fba099fa57", 889, 809)]
    [InlineData(2, 40, 20, Script.Churn, "8017330298aef1c1", 3100, 2576)]
    [InlineData(3, 40, 20, Script.Reparent, "97612f38e9a02fe7", 3794, 3450)]
    [InlineData(4, 40, 20, Script.Toggle, "df4612200e407cc8", 2755, 2374)]
    [InlineData(5, 40, 20, Script.Layers | Script.Kinematic, "6e85da9821493265", 3254, 3024)]
    [InlineData(6, 40, 20, Script.InCallbacks, "cb6db8b7cffbd065", 1785, 1469)]
    [InlineData(7, 60, 30, Script.All, "7cd405fc644c07f0", 2715, 1981)]
    [InlineData(8, 300, 150, Script.All, "58422ae2b62ac00f", 20261, 17749)]
    [InlineData(9, 400, 0, Script.Walk, "c4d09c9b50a2820a", 36465, 33318)]
    public void Callbacks_arrive_in_the_recorded_order(int seed, int units, int solids, Script script, string hash, int enters, int exits)
    {
        var mismatches = new List<string>();
        var log = Run(seed, units, solids, script, 240, mismatches);
        Assert.Empty(mismatches.Take(5));
        var text = string.Join("\n", log);
        var counted = (log.Count(l => l.Contains(" enter ")), log.Count(l => l.Contains(" exit ")));
        Assert.True((Hash(text), counted) == (hash, (enters, exits)), $"got {Hash(text)}, {counted.Item1}, {counted.Item2}\n" + string.Join("\n", log.Take(40)));
    }

    /// <summary>Plays one reference scene and returns its callbacks, each as "frame self enter|exit other".</summary>
    /// <param name="mismatches">Gets, after each step's colliders were read, what their packed state missed against reading them afresh.</param>
    internal static List<string> Run(int seed, int units, int solids, Script script, int frames, List<string> mismatches)
    {
        using var scene = new PhysicsScene();
        var physics = scene.Physics;
        physics.AfterGather = dt =>
        {
            if (physics.PackedMismatch(dt) is { } mismatch) mismatches.Add(mismatch);
        };
        physics.IgnoreLayerCollision(5, 6);
        var random = new Random(seed);
        var log = new List<string>();
        var frame = 0;
        var side = MathF.Sqrt(units + solids) * 2.2f;
        scene.Floor(side * 3);
        for (var i = 0; i < 4; i++)
            scene.Box("crate" + i, new Vector3(Coordinate(random, side), 0.5f, Coordinate(random, side)), Vector3.One);
        var zone = scene.Sphere("zone", new Vector3(0, 0.5f, 0), 1.5f, trigger: true);
        Listen(zone.SceneObject, log, () => frame);

        var walkers = new List<(Transform Unit, Vector3 Goal)>();
        var made = 0;
        Transform MakeUnit()
        {
            var name = "u" + made++;
            var obj = new SceneObject(name, scene.Engine);
            obj.Transform.Position = new Vector3(Coordinate(random, side), 0f, Coordinate(random, side));
            var body = obj.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var notice = obj.AddComponent<SphereCollider>();
            notice.IsTrigger = true;
            notice.Radius = 1.1f;
            notice.Center = new Vector3(0f, 0.5f, 0f);
            Listen(obj, log, () => frame);
            // A volume on a child: told to the child and to the body's object.
            if (random.Next(3) == 0)
            {
                var hand = new SceneObject(name + "h", scene.Engine, obj.Transform);
                hand.Transform.LocalPosition = new Vector3(0.4f, 0.5f, 0f);
                var grip = hand.AddComponent<SphereCollider>();
                grip.Radius = 0.3f;
                grip.IsTrigger = true;
                Listen(hand, log, () => frame);
            }
            walkers.Add((obj.Transform, Goal(random, side)));
            return obj.Transform;
        }
        for (var i = 0; i < units; i++) MakeUnit();

        var movers = new List<Transform>();
        for (var i = 0; i < solids; i++)
        {
            var solid = scene.Sphere("s" + i, new Vector3(Coordinate(random, side), 0.6f, Coordinate(random, side)), 0.6f);
            Listen(solid.SceneObject, log, () => frame);
            movers.Add(solid.Transform);
        }
        var falling = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var ball = scene.Ball("b" + i, new Vector3(Coordinate(random, side), 2f + i, Coordinate(random, side)), 0.3f);
            Listen(ball.SceneObject, log, () => frame);
            falling.Add(ball);
        }
        if ((script & Script.InCallbacks) != 0) zone.SceneObject.AddComponent<Meddler>().Random = random;

        for (frame = 0; frame < frames; frame++)
        {
            for (var i = 0; i < walkers.Count; i++)
            {
                var (unit, goal) = walkers[i];
                if (unit.SceneObject.IsDestroyed || unit.SceneObject.IsDestroying) continue;
                var d = goal - unit.Position;
                if (d.Length() < 0.2f) walkers[i] = (unit, Goal(random, side));
                else unit.Position += Vector3.Normalize(d) * 0.12f;
            }
            for (var i = 0; i < movers.Count; i++)
                movers[i].Position += new Vector3(MathF.Cos(frame * 0.05f + i), 0f, MathF.Sin(frame * 0.05f + i)) * 0.08f;
            if (frame % 40 == 0) falling[frame / 40 % falling.Count].Position += new Vector3(0f, 2f, 0f);
            Act(scene, script, random, frame, walkers, MakeUnit);
            scene.Engine.Tick(0.02f);
        }
        return log;
    }

    static void Act(PhysicsScene scene, Script script, Random random, int frame, List<(Transform Unit, Vector3 Goal)> walkers, Func<Transform> makeUnit)
    {
        var live = walkers.Where(w => !w.Unit.SceneObject.IsDestroyed && !w.Unit.SceneObject.IsDestroying).Select(w => w.Unit).ToList();
        if (live.Count < 2) return;
        Transform Pick() => live[random.Next(live.Count)];
        if ((script & Script.Churn) != 0 && frame % 9 == 4)
        {
            scene.Engine.Destroy(Pick().SceneObject);
            makeUnit();
        }
        if ((script & Script.Reparent) != 0 && frame % 11 == 5)
        {
            var from = Pick();
            if (from.ChildCount > 0)
            {
                var hand = from.GetChild(0);
                // Away from every body for a while, or straight under another unit.
                hand.SetParent(random.Next(2) == 0 ? null : Pick(), worldPositionStays: true);
            }
            else
            {
                var loose = scene.Engine.Roots.FirstOrDefault(r => r.Name.EndsWith('h') && !r.IsDestroying);
                loose?.Transform.SetParent(from, worldPositionStays: false);
            }
        }
        if ((script & Script.Toggle) != 0 && frame % 7 == 3)
        {
            var unit = Pick();
            var collider = unit.SceneObject.GetComponent<Collider>()!;
            switch (random.Next(4))
            {
                case 0: collider.Enabled = false; collider.Enabled = true; break;
                case 1: unit.SceneObject.SetActive(false); unit.SceneObject.SetActive(true); break;
                case 2: collider.Enabled = !collider.Enabled; break;
                default: unit.SceneObject.SetActive(!unit.SceneObject.ActiveSelf); break;
            }
        }
        if ((script & Script.Layers) != 0 && frame % 5 == 2) Pick().SceneObject.Layer = random.Next(3) switch { 0 => 0, 1 => 5, _ => 6 };
        if ((script & Script.Kinematic) != 0 && frame % 13 == 6)
        {
            var body = Pick().SceneObject.GetComponent<Rigidbody>()!;
            body.IsKinematic = !body.IsKinematic;
        }
    }

    static Vector3 Goal(Random random, float side) => new(Coordinate(random, side), 0f, Coordinate(random, side));

    static float Coordinate(Random random, float side) => ((float)random.NextDouble() - 0.5f) * side;

    static void Listen(SceneObject obj, List<string> log, Func<int> frame)
    {
        var listener = obj.AddComponent<OrderLog>();
        listener.Log = log;
        listener.Frame = frame;
    }

    static string Hash(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text)) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    sealed class OrderLog : Behaviour
    {
        public List<string> Log = null!;
        public Func<int> Frame = null!;

        protected override void OnTriggerEnter(Collider other) => Log.Add($"{Frame()} {Name} enter {other.Name}");
        protected override void OnTriggerExit(Collider other) => Log.Add($"{Frame()} {Name} exit {other.Name}");
    }

    /// <summary>Inside its callbacks, now and then destroys or deactivates the other side, or switches its collider off.</summary>
    sealed class Meddler : Behaviour
    {
        public Random Random = null!;

        protected override void OnTriggerEnter(Collider other)
        {
            switch (Random.Next(6))
            {
                case 0: Destroy(other.SceneObject); break;
                case 1: other.SceneObject.SetActive(false); break;
                case 2: other.Enabled = false; break;
            }
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (Random.Next(4) == 0) other.Engine.Destroy(other.SceneObject);
        }
    }
}
