/*
 * Checks Easing.Evaluate and Curve as plain functions of time, without running tweens. General
 * rules are tested over the whole Ease enum: 0 at the start, 1 at the end and no jump next to
 * either. Chosen values and overshoots then tell the shapes apart.
 */
using Xunit;
using Matgo.Engine;

namespace Matgo.Tests.Engine.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside the ends the curve is continuous with them (no jump at 0+ or 1-).
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    /// <summary>
    /// The values follow from the formulas: InOutQuad at 0.25 is 2 * 0.25² = 0.125, InSine at 0.5
    /// is 1 - cos(45°) = 0.29289, InExpo at 0.5 is 2^-5 = 0.03125, and OutBounce first touches 1 at
    /// 1 / 2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    public void Known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InBack, true)]
    [InlineData(Ease.OutBack, false)]
    [InlineData(Ease.OutElastic, false)]
    public void Back_and_elastic_overshoot(Ease ease, bool below)
    {
        // Samples 0.01 to 0.99 and leaves out the ends, where the value is fixed at 0 or 1.
        var values = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(ease, i / 100f)).ToArray();
        if (below) Assert.True(values.Min() < 0);
        else Assert.True(values.Max() > 1);
    }

    [Fact]
    public void Designer_curve_passes_through_its_keys_and_is_flat_outside()
    {
        var c = new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0));
        Assert.Equal(1f, c.Evaluate(0.5f), 5);
        // Outside its keys the curve holds the nearest key's value, and both end keys are 0.
        Assert.Equal(0f, c.Evaluate(-1f), 5);
        Assert.Equal(0f, c.Evaluate(2f), 5);
        Assert.Equal(0.5f, Curve.Linear().Evaluate(0.5f), 5);
    }
}
