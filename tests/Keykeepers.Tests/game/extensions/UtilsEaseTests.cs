/*
 * Checks the easing functions of UtilsEase as plain float-to-float delegates, with no scene or
 * engine involved. One theory puts twelve curves through rules of shape they all share; the other
 * compares chosen curves with exact results. Both take their rows from static TheoryData
 * properties, so a new curve is tested only once it is added there.
 */
using Keykeepers.Game.Extensions;
using Keykeepers.Game.Presentation;

namespace Keykeepers.Keykeepers.Tests.Game.Extensions;

public class UtilsEaseTests
{
    public static TheoryData<string, Func<float, float>> Curves => new()
    {
        { nameof(UtilsEase.InQuad), UtilsEase.InQuad }, { nameof(UtilsEase.OutQuad), UtilsEase.OutQuad },
        { nameof(UtilsEase.InOutQuad), UtilsEase.InOutQuad }, { nameof(UtilsEase.InCubic), UtilsEase.InCubic },
        { nameof(UtilsEase.OutCubic), UtilsEase.OutCubic }, { nameof(UtilsEase.InOutCubic), UtilsEase.InOutCubic },
        { nameof(UtilsEase.InQuart), UtilsEase.InQuart }, { nameof(UtilsEase.OutQuart), UtilsEase.OutQuart },
        { nameof(UtilsEase.InOutQuart), UtilsEase.InOutQuart }, { nameof(UtilsEase.InQuint), UtilsEase.InQuint },
        { nameof(UtilsEase.OutQuint), UtilsEase.OutQuint }, { nameof(UtilsEase.InOutQuint), UtilsEase.InOutQuint },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_runs_from_0_to_1_without_a_jump(string name, Func<float, float> ease)
    {
        Assert.Equal(0f, ease(0f), 6);
        Assert.Equal(1f, ease(1f), 6);
        // The InOut curves change formula at one half; both must meet there.
        Assert.True(MathF.Abs(ease(0.5f - 1e-4f) - ease(0.5f)) < 1e-3f, name);
        // Compares each sample with the one 0.05 before it, so the curve has to rise strictly: a
        // flat stretch fails as well as a fall.
        for (var t = 0.05f; t < 1f; t += 0.05f) Assert.True(ease(t) > ease(t - 0.05f), $"{name} falls at {t}");
    }

    /// <summary>
    /// The rows at 0.75 pin the second half of the InOut curves: InOutCubic gives 1 - (2 * 0.25)^3
    /// / 2 = 0.9375. The last two rows leave the range 0 to 1, where OutCubic(2) = 1 - (1 - 2)^3 =
    /// 2, so clamping the input would break them.
    /// </summary>
    public static TheoryData<string, Func<float, float>, float, float> Values => new()
    {
        { "InOutQuad(0.5) by the second formula", UtilsEase.InOutQuad, 0.5f, 0.5f },
        { "InOutQuad(0.25)", UtilsEase.InOutQuad, 0.25f, 0.125f },
        { "OutQuad(0.5)", UtilsEase.OutQuad, 0.5f, 0.75f },
        { "InOutCubic(0.75)", UtilsEase.InOutCubic, 0.75f, 0.9375f },
        { "InOutQuart(0.75)", UtilsEase.InOutQuart, 0.75f, 0.96875f },
        { "InOutQuint(0.75)", UtilsEase.InOutQuint, 0.75f, 0.984375f },
        { "OutCubic overshoots unclamped", UtilsEase.OutCubic, 2f, 2f },
        { "InQuad below 0 unclamped", UtilsEase.InQuad, -1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Curves_give_their_formula_values(string what, Func<float, float> ease, float t, float expected) =>
        Assert.True(MathF.Abs(expected - ease(t)) < 1e-6f, $"{what}: {ease(t)}");
}
