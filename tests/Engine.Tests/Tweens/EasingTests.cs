/*
 * Checks the easing curves as pure functions of time, with no engine running. One test feeds each
 * Ease value through the end points and out-of-range input, one compares chosen curves with values
 * worked out by hand, and one samples curves that must leave the 0 to 1 range.
 */
namespace Storyloom.Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        // Reads the values from the enum itself, so a newly added ease is tested without touching
        // this list.
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN counts as the start, which keeps an undefined time from spreading into the animated
        // value.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // continuous near the ends
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Values follow from the formulas: InExpo at 0.5 is 2 to the power -5, or 0.03125, and
    /// OutBounce first touches 1 at 1/2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void Known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InBack, false)]
    public void Back_and_elastic_overshoot(Ease ease, bool above)
    {
        // Starts at the far end of the range so the first sample replaces it.
        float extreme = above ? float.MinValue : float.MaxValue;
        for (int i = 1; i < 100; i++)
        {
            float v = Easing.Evaluate(ease, i / 100f);
            extreme = above ? Math.Max(extreme, v) : Math.Min(extreme, v);
        }
        if (above) Assert.True(extreme > 1.05f, $"peak {extreme}");
        else Assert.True(extreme < -0.05f, $"dip {extreme}");
    }
}
