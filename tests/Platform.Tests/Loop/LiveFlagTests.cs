using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Loop;

/// <summary>
/// The update loops skip behaviours that are not started or not on without visiting them, from
/// flags kept beside the lists: whatever one behaviour does to another in the middle of a loop,
/// the other must run or not exactly as if its own flags were read when the loop reaches it.
/// </summary>
public class LiveFlagTests
{
    sealed class Actor : Behaviour
    {
        public Action? Once;
        public bool InLate;

        protected override void Update()
        {
            if (!InLate) Act();
        }

        protected override void LateUpdate()
        {
            if (InLate) Act();
        }

        void Act()
        {
            var once = Once;
            Once = null;
            once?.Invoke();
        }
    }

    sealed class Watched : Behaviour
    {
        public readonly List<string> Seen = new();
        int _frame;

        protected override void Update() => Seen.Add($"u{_frame}");

        protected override void LateUpdate() => Seen.Add($"l{_frame++}");
    }

    public enum Act { Disable, Enable, Deactivate, Activate, Destroy, EnableNeverStarted }

    // Where the watched one stands against the actor in the loop, what the actor does to it in
    // the middle of a loop, and whether the watched one then runs in that loop and in the next frame.
    [Theory]
    [InlineData(true, Act.Disable, false, false)]
    [InlineData(true, Act.Enable, true, true)]
    [InlineData(true, Act.Deactivate, false, false)]
    [InlineData(true, Act.Activate, true, true)]
    [InlineData(true, Act.Destroy, true, false)]
    [InlineData(true, Act.EnableNeverStarted, false, true)]
    [InlineData(false, Act.Disable, true, false)]
    [InlineData(false, Act.Enable, false, true)]
    [InlineData(false, Act.Activate, false, true)]
    public void A_behaviour_changed_in_the_middle_of_a_loop_runs_as_its_flags_say_when_the_loop_reaches_it(
        bool after, Act act, bool runsInThatLoop, bool runsNextFrame)
    {
        foreach (var inLate in new[] { false, true })
        {
            using var engine = Headless.NewEngine();
            Watched? watched = null;
            if (!after) watched = new SceneObject("watched", engine).AddComponent<Watched>();
            var actor = new SceneObject("actor", engine).AddComponent<Actor>();
            actor.InLate = inLate;
            watched ??= new SceneObject("watched", engine).AddComponent<Watched>();
            var obj = watched.SceneObject;
            if (act == Act.EnableNeverStarted)
            {
                // Disabled before its first frame: it never started.
                watched.Enabled = false;
            }
            engine.Frames(2);
            if (act == Act.Enable) watched.Enabled = false;
            if (act == Act.Activate) obj.SetActive(false);
            engine.Frames(1);
            watched.Seen.Clear();

            actor.Once = act switch
            {
                Act.Disable => () => watched.Enabled = false,
                Act.Enable or Act.EnableNeverStarted => () => watched.Enabled = true,
                Act.Deactivate => () => obj.SetActive(false),
                Act.Activate => () => obj.SetActive(true),
                Act.Destroy => () => engine.Destroy(obj),
                _ => throw new ArgumentOutOfRangeException(nameof(act)),
            };
            engine.Frames(1);
            var phase = inLate ? "l" : "u";
            var thatLoop = watched.Seen.Any(s => s.StartsWith(phase, StringComparison.Ordinal));
            watched.Seen.Clear();
            engine.Frames(1);
            var nextFrame = watched.Seen.Count > 0;

            Assert.True(runsInThatLoop == thatLoop, $"{(inLate ? "late update" : "update")}: in the loop of the change, ran {thatLoop}");
            Assert.True(runsNextFrame == nextFrame, $"{(inLate ? "late update" : "update")}: next frame, ran {nextFrame}");
        }
    }
}
