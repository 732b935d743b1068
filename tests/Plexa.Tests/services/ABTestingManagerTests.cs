/*
 * Checks how a player is assigned an A/B sample, how it is stored and how later launches and
 * questions treat it. The helper builds a scene with chosen arms and fixes the random draw, which
 * makes the assignment predictable. Tests then read the sample through the manager or the engine's
 * preferences, and some launch the same scene again with a new configuration to see what survives.
 */
using Keykeepers.Platform.App;
using Keykeepers.Platform.Logging;
using Plexa.Core;
using Plexa.Services;

namespace Plexa.Tests.Services;

public class ABTestingManagerTests
{
    static SdkScene Scene(float draw, int version = 3, string[]? samples = null, string forced = "", BuildKind kind = BuildKind.Store, bool persist = false)
    {
        var scene = new SdkScene(kind, persist)
        {
            NewConfig = () => new VelConfig { ABVersion = version, ABSamples = [.. samples ?? ["a", " b "]], ABForcedSample = forced },
        };
        // The draw is replaced during launch, before the manager picks a sample; setting it after
        // the launch would be too late.
        return scene.Launch(root => root.GetComponentInChildren<ABTestingManager>()!.Draw = () => draw);
    }

    /// <summary>
    /// Control comes first and the arms share the range equally, so with three each covers a third:
    /// 0.3333 is still control and 0.33334 is already "a". The upper end is open, so a draw of
    /// exactly 1 falls in no arm.
    /// </summary>
    [Theory]
    [InlineData(0f, "3-control")]
    [InlineData(0.3333f, "3-control")]
    [InlineData(0.33334f, "3-a")]
    [InlineData(0.6666f, "3-a")]
    [InlineData(0.66667f, "3-b")]
    [InlineData(0.99999f, "3-b")]
    [InlineData(1f, "")]
    public void The_draw_picks_the_arm_whose_interval_holds_it(float draw, string expected)
    {
        using var scene = Scene(draw);
        Assert.Equal(["3-control", "3-a", "3-b"], scene.AB.GetABSamples());
        Assert.Equal(expected, scene.AB.GetPlayerSample());
        // The fallback "missing" tells a sample that was really written from a preference that was
        // never set.
        Assert.Equal(expected, scene.Engine.Prefs.GetString(ABTestingManager.PLAYER_SAMPLE, "missing"));
    }

    [Fact]
    public void One_arm_out_of_three_is_a_third()
    {
        using var scene = Scene(0f);
        Assert.Equal(1f / 3f, scene.AB.GetABPercent());
    }

    [Fact]
    public void Without_arms_the_empty_sample_is_stored_and_later_arms_never_apply()
    {
        using var scene = new SdkScene { NewConfig = () => new VelConfig { ABSamples = [] } };
        scene.Launch();
        Assert.Equal("", scene.AB.GetPlayerSample());
        Assert.True(scene.AB.IsSample());
        // The second launch offers an arm, but a sample is already stored, so no new assignment is
        // made.
        scene.NewConfig = () => new VelConfig { ABSamples = ["a"] };
        scene.Launch();
        Assert.Equal("", scene.AB.GetPlayerSample());
    }

    [Fact]
    public void A_player_keeps_the_sample_of_an_older_version()
    {
        using var scene = Scene(0.5f, version: 1, samples: ["a"], persist: true);
        Assert.Equal("1-a", scene.AB.GetPlayerSample());
        scene.NewConfig = () => new VelConfig { ABVersion = 2, ABSamples = ["a"] };
        scene.Launch();
        Assert.Equal("1-a", scene.AB.GetPlayerSample());
        // The stored sample keeps its old prefix, 1, while the configuration is now at version 2,
        // so neither question matches it.
        Assert.False(scene.AB.IsPlayerSample("a"));
        Assert.False(scene.AB.IsPlayerSampleContains("a"));
    }

    [Theory]
    [InlineData(BuildKind.Development, "1-b")]
    [InlineData(BuildKind.Editor, "1-b")]
    [InlineData(BuildKind.Store, "1-control")]
    public void A_forced_sample_applies_to_test_builds_only_and_is_never_stored(BuildKind kind, string expected)
    {
        using var scene = Scene(0f, version: 1, samples: ["a", "b"], forced: "b", kind: kind);
        Assert.Equal(expected, scene.AB.GetPlayerSample());
        // GetSample gives the stored assignment and GetPlayerSample the effective one, so the
        // forced arm can win without overwriting what was drawn.
        Assert.Equal("1-control", scene.AB.GetSample());
    }

    [Fact]
    public void Sample_questions_compare_exactly_and_answers_are_cached()
    {
        using var scene = Scene(0.5f);
        Assert.True(scene.AB.IsPlayerSample("a"));
        Assert.True(scene.AB.IsPlayerSample(" a "));
        Assert.False(scene.AB.IsPlayerSample("A"));
        Assert.True(scene.AB.IsPlayerSampleContains("a"));
        // The question about "a" was answered above, so its cached answer outlives the change of
        // sample.
        scene.AB.SetSample("3-b");
        Assert.True(scene.AB.IsPlayerSample("a"));
        Assert.True(ABTestingManager.ABSamplesContain(["3-a"], "3-a"));
        // Unlike IsPlayerSample, this static check doesn't trim, so a trailing space makes it
        // fail.
        Assert.False(ABTestingManager.ABSamplesContain(["3-a"], "3-a "));
    }

    [Fact]
    public void The_engine_random_source_draws_when_no_draw_is_given()
    {
        using var scene = new SdkScene(BuildKind.Development, persist: false) { NewConfig = () => new VelConfig { ABSamples = ["a"] } };
        scene.Launch();
        scene.Tick();
        Assert.Contains(scene.AB.GetPlayerSample(), new[] { "1-control", "1-a" });
        Assert.True(scene.Logged(LogLevel.Info, "[AB Testing] : " + scene.AB.GetPlayerSample()));
    }
}
