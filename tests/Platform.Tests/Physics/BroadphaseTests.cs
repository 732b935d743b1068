using System.Numerics;
using FsCheck;
using FsCheck.Xunit;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Physics;

/// <summary>
/// The broad phase must find exactly the box-overlapping pairs an all-pairs check finds, each once,
/// whatever the scene: sparse (hashed cells) or dense (direct index), boxes on cell borders, fast
/// bodies spanning many cells, and colliders added, moved and removed between steps.
/// </summary>
public class BroadphaseTests
{
    const float Cell = 2f;

    [Property(MaxTest = 120)]
    public bool Pairs_equal_those_of_an_all_pairs_check(int seed, PositiveInt size, bool dense) =>
        Check(new BroadphaseScene(seed, 4 + size.Get % 300, dense));

    // Scaled up, the boxes are as wide as a follower's trigger volume, and the body grid's cells grow with them.
    [Theory]
    [InlineData(1, 400, true, 1f)]
    [InlineData(2, 400, false, 1f)]
    [InlineData(3, 2000, true, 1f)]
    [InlineData(4, 1500, true, 4f)]
    [InlineData(5, 600, false, 6f)]
    public void Large_scenes_match_the_all_pairs_check(int seed, int count, bool dense, float scale) =>
        Assert.True(Check(new BroadphaseScene(seed, count, dense, scale)));

    static bool Check(BroadphaseScene scene)
    {
        var broadphase = new Broadphase(Cell);
        for (var step = 0; step < 6; step++)
        {
            if (step == 0 || scene.StaticsChanged) broadphase.RebuildStatics(scene.Statics);
            broadphase.Run(scene.Bodies);
            var found = new HashSet<(int, int)>();
            foreach (var pair in broadphase.Pairs)
            {
                var key = Key(scene.At(pair.A), scene.At(pair.B));
                if (!found.Add(key)) throw new Xunit.Sdk.XunitException($"pair {key} reported twice at step {step}");
            }
            var expected = scene.AllPairs();
            if (!found.SetEquals(expected))
            {
                var missing = expected.Except(found).Take(3);
                var extra = found.Except(expected).Take(3);
                throw new Xunit.Sdk.XunitException($"step {step}: missing {string.Join(" ", missing)}, extra {string.Join(" ", extra)}");
            }
            scene.Change();
        }
        scene.Dispose();
        return true;
    }

    static (int, int) Key(Collider a, Collider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    /// <summary>Boxes for real colliders (the broad phase only reads the boxes it is given), half on bodies.</summary>
    sealed class BroadphaseScene : IDisposable
    {
        readonly PhysicsScene _scene = new();
        readonly Random _random;
        readonly bool _dense;
        readonly List<(Collider Collider, Bounds Box)> _bodies = new();
        readonly List<Collider> _pool = new();
        readonly Dictionary<int, Collider> _bySlot = new();
        readonly float _extent;

        readonly float _scale;

        public BroadphaseScene(int seed, int count, bool dense, float scale = 1f)
        {
            _scale = scale;
            _random = new Random(seed);
            _dense = dense;
            // Dense: about one box per cell over a compact area; sparse: far apart, so cells are hashed.
            _extent = dense ? MathF.Cbrt(count) * Cell * 1.5f : count * Cell * 40f;
            for (var i = 0; i < count; i++)
            {
                var c = _scene.Sphere("c" + i, Vector3.Zero);
                if (_random.Next(2) == 0) Statics.Add(WithBox(c));
                else _bodies.Add((c, RandomBox()));
            }
            for (var i = 0; i < 8; i++) _pool.Add(_scene.Sphere("spare" + i, Vector3.Zero));
            foreach (var c in Statics.Concat(_pool).Concat(_bodies.Select(b => b.Collider))) _bySlot.Add(c.ListIndex, c);
            Fill();
        }

        public List<Collider> Statics { get; } = new();
        public ItemList<int> Bodies { get; } = new();

        /// <summary>The collider in <paramref name="slot"/> of the world's list, as pairs name them.</summary>
        public Collider At(int slot) => _bySlot[slot];
        public bool StaticsChanged { get; private set; }

        public HashSet<(int, int)> AllPairs()
        {
            var pairs = new HashSet<(int, int)>();
            for (var i = 0; i < _bodies.Count; i++)
            {
                for (var j = i + 1; j < _bodies.Count; j++)
                    if (_bodies[i].Box.Intersects(_bodies[j].Box)) pairs.Add(Key(_bodies[i].Collider, _bodies[j].Collider));
                foreach (var s in Statics)
                    if (_bodies[i].Box.Intersects(s.BroadBounds)) pairs.Add(Key(_bodies[i].Collider, s));
            }
            return pairs;
        }

        /// <summary>Between steps: bodies move (some fast), a few come and go, statics now and then.</summary>
        public void Change()
        {
            for (var i = 0; i < _bodies.Count; i++)
                if (_random.Next(3) == 0) _bodies[i] = (_bodies[i].Collider, RandomBox());
            if (_bodies.Count > 2 && _random.Next(2) == 0)
            {
                var gone = _random.Next(_bodies.Count);
                _pool.Add(_bodies[gone].Collider);
                _bodies.RemoveAt(gone);
            }
            if (_pool.Count > 0 && _random.Next(2) == 0)
            {
                _bodies.Add((_pool[^1], RandomBox()));
                _pool.RemoveAt(_pool.Count - 1);
            }
            StaticsChanged = _random.Next(3) == 0;
            if (StaticsChanged && Statics.Count > 0)
            {
                var moved = _random.Next(Statics.Count);
                WithBox(Statics[moved]);
                if (_random.Next(2) == 0 && _pool.Count > 0)
                {
                    Statics.Add(WithBox(_pool[^1]));
                    _pool.RemoveAt(_pool.Count - 1);
                }
                else if (Statics.Count > 1)
                {
                    _pool.Add(Statics[^1]);
                    Statics.RemoveAt(Statics.Count - 1);
                }
            }
            Fill();
        }

        Collider WithBox(Collider c)
        {
            c.BroadBounds = RandomBox();
            return c;
        }

        void Fill()
        {
            Bodies.Clear();
            foreach (var (c, box) in _bodies) Bodies.Add(c.ListIndex, box);
        }

        Bounds RandomBox()
        {
            var roll = _random.Next(20);
            var center = new Vector3(Coordinate(), Coordinate(), Coordinate());
            // Sizes: mostly under a cell, some a few cells, a rare fast or huge one beyond the per-item cell budget.
            var half = roll switch
            {
                0 => new Vector3(Span(20f), Span(3f), Span(20f)),
                1 => new Vector3(Span(3f), Span(3f), Span(3f)),
                _ => new Vector3(Span(0.6f), Span(0.6f), Span(0.6f)),
            };
            // Snapped to cell borders now and then: pairs that touch exactly on a border must be kept once.
            if (_random.Next(4) == 0) center = Vector3.Round(center / Cell) * Cell + new Vector3(half.X, 0, 0);
            return new Bounds(center - half, center + half);
        }

        float Coordinate() => ((float)_random.NextDouble() - 0.5f) * _extent;

        float Span(float max) => (float)_random.NextDouble() * max * _scale;

        public void Dispose() => _scene.Dispose();
    }
}
