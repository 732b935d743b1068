/*
 * Checks how one frame's real delta becomes game time: a headless engine gets a component that
 * counts its fixed steps, then a single Tick, and the clock and the count are compared with the
 * row.
 */
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Loop;

public class TimeTests
{
    sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    // Real delta handed to one frame, time scale, then what the frame must show: game delta,
    // unscaled delta and physics steps run (0.02 s each).
    [Theory]
    [InlineData(0.05f, 1f, 0.05f, 0.05f, 2)]
    [InlineData(0.1f, 1f, 0.1f, 0.1f, 5)]
    [InlineData(2f, 1f, 0.1f, 2f, 5)]
    [InlineData(2f, 0.5f, 0.05f, 2f, 2)]
    [InlineData(2f, 0f, 0f, 2f, 0)]
    [InlineData(-1f, 1f, 0f, 0f, 0)]
    [InlineData(float.NaN, 1f, 0f, 0f, 0)]
    [InlineData(float.PositiveInfinity, 1f, 0f, 0f, 0)]
    public void A_hitch_advances_game_time_by_at_most_the_clamp_while_real_time_runs_on(
        float realDelta, float timeScale, float gameDelta, float unscaledDelta, int steps)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var counter = engine.CreateObject("counter").AddComponent<StepCounter>();
        engine.Tick(0f);
        engine.Time.TimeScale = timeScale;

        // The clamp comes before the scale: 2 s at scale 0.5 is cut to 0.1 and halved to 0.05,
        // which holds two 0.02 s steps. Scaling first would give 1 s, clamped to 0.1.
        engine.Tick(realDelta);

        Assert.Equal(gameDelta, engine.Time.DeltaTime, 5);
        Assert.Equal(gameDelta, engine.Time.Now, 5);
        Assert.Equal(unscaledDelta, engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(steps, counter.Steps);
    }
}
