/*
 * Measures a whole engine tick for agents that get a new destination every frame. Setup lays out
 * square cells, each with a goal centre, a crate and ten agents, then runs 120 frames so that
 * measurement starts with the crowd in motion. FrameOnce serves both the warm-up and the
 * benchmark: it advances the shared clock, moves every goal along its circle and ticks the engine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Navigation;
using Keykeepers.Platform.Physics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Bench;

/// <summary>
/// One frame of N navigation agents chasing goals that circle among crates, at the density of a
/// crowd of enemies (6 square units each, one crate per ten): steering, separation from
/// neighbours, re-planning as goals move, and the obstacle checks that keep agents off the crates.
/// </summary>
[MemoryDiagnoser]
public class NavCrowdBench
{
    const int PerGoal = 10;
    const float AreaPerAgent = 6f;
    const float Frame = 1 / 60f;

    Engine _engine = null!;
    NavAgent[] _agents = null!;
    Vector3[] _centres = null!;
    float _time;

    [Params(1_000, 10_000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 5 });
        var random = new Random(5);
        var goals = N / PerGoal;
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(goals));
        // A cell holds ten agents at 6 square units each, so its side is the square root of 60,
        // about 7.75. With N = 1,000 there are 100 goals in rows of 10.
        var spacing = MathF.Sqrt(PerGoal * AreaPerAgent);
        _agents = new NavAgent[N];
        _centres = new Vector3[goals];
        _engine.Build(() =>
        {
            var floor = new SceneObject("floor", _engine);
            floor.Transform.Position = new Vector3(perRow * spacing / 2, -0.5f, perRow * spacing / 2);
            floor.AddComponent<BoxCollider>().Size = new Vector3(perRow * spacing + 10, 1, perRow * spacing + 10);
            for (var g = 0; g < goals; g++)
            {
                _centres[g] = new Vector3((g % perRow + 0.5f) * spacing, 0, (g / perRow + 0.5f) * spacing);
                var crate = new SceneObject("crate", _engine);
                // The crate stands on the cell's corner, about 5.5 units from the centre and so
                // outside the circle of radius 4 that the goal follows.
                crate.Transform.Position = _centres[g] + new Vector3(spacing / 2, 0.5f, spacing / 2);
                crate.AddComponent<BoxCollider>();
                for (var i = 0; i < PerGoal; i++)
                {
                    var unit = new SceneObject("agent", _engine);
                    unit.Transform.Position = _centres[g] + new Vector3(random.NextSingle() * 8 - 4, 0, random.NextSingle() * 8 - 4);
                    var agent = unit.AddComponent<NavAgent>();
                    agent.Radius = 0.2f + random.NextSingle() * 0.2f;
                    agent.Speed = 2f + random.NextSingle() * 2f;
                    // Agents of one goal sit next to each other in the array, because FrameOnce
                    // finds an agent's goal again as i / PerGoal.
                    _agents[g * PerGoal + i] = agent;
                }
            }
        });
        for (var i = 0; i < 120; i++) FrameOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void NavFrame() => FrameOnce();

    void FrameOnce()
    {
        _time += Frame;
        for (var i = 0; i < _agents.Length; i++)
        {
            // Integer division gives agents 0 to 9 the same angle and agents 10 to 19 one radian
            // more, so a group shares one goal while the groups are out of phase.
            var angle = _time * 0.75f + i / PerGoal;
            _agents[i].SetDestination(_centres[i / PerGoal] + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 4f);
        }
        _engine.Tick(Frame);
    }
}
