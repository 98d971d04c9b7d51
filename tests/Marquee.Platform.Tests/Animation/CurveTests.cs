/*
 * Checks the easing functions and the keyframed AnimationCurve against values worked out by hand.
 * Each test evaluates at chosen points and compares to about four decimals; nothing is shared
 * between tests and no engine is needed. The curve tests cover clamping, Hermite tangents, stepped
 * keys, wrapping and key order.
 */
using Marquee.Platform.Animation;

namespace Marquee.Platform.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// Times outside 0 to 1 are clamped first: the bare OutQuad formula 1 - (1 - t)^2 would give -3
    /// at -1 and 0 at 2, not 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 1f, 1f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InExpo, 0f, 0f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutQuad, -1f, 0f)]
    [InlineData(Ease.OutQuad, 2f, 1f)]
    public void Easing_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_easing_overshoots_and_every_ease_meets_its_ends()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        // Going through the enum means a newly added ease must meet its ends too.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(5f, 1f)]
    public void Linear_curve_and_clamped_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void Hermite_segment_uses_both_tangents()
    {
        // Flat ends: the smoothstep 3s^2 - 2s^3.
        var flat = AnimationCurve.EaseInOut(0, 0, 2, 10);
        // 0.5 s into a 2 s segment is s = 0.25, so the result is 10 * (0.1875 - 0.03125) = 1.5625.
        Assert.Equal(10f * ((3 * 0.0625f) - (2 * 0.015625f)), flat.Evaluate(0.5f), 4);
        Assert.Equal(5f, flat.Evaluate(1f), 4);

        // A pop: 0 -> 1 -> 0 with a steep start; the out-tangent of the first key shapes the rise.
        var pop = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(0.5f, 1, 0, 0), new Keyframe(1, 0, -4, 0));
        float s = 0.5f;
        float h10 = (s * s * s) - (2 * s * s) + s;
        float h01 = (-2 * s * s * s) + (3 * s * s);
        // Tangents are slopes per second, so the 4 is scaled by the segment's 0.5 s: 0.125 * 0.5 *
        // 4 + 0.5 = 0.75.
        Assert.Equal((h10 * 0.5f * 4f) + h01, pop.Evaluate(0.25f), 4);
        Assert.Equal(1f, pop.Evaluate(0.5f), 4);
        Assert.Equal(pop.Evaluate(0.25f), pop.Evaluate(0.75f), 4);
    }

    [Fact]
    public void Stepped_keys_and_wrap_modes()
    {
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        var loop = AnimationCurve.Linear(0, 0, 1, 1);
        loop.PostWrapMode = CurveWrapMode.Loop;
        Assert.Equal(0.25f, loop.Evaluate(2.25f), 4);
        loop.PostWrapMode = CurveWrapMode.PingPong;
        // 1.25 is a quarter into the backward pass, hence 0.75.
        Assert.Equal(0.75f, loop.Evaluate(1.25f), 4);
    }

    [Fact]
    public void Added_keys_stay_sorted_with_smooth_tangents()
    {
        var c = new AnimationCurve();
        c.AddKey(2, 4);
        c.AddKey(0, 0);
        c.AddKey(1, 1);
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time));
        // The neighbours (0, 0) and (2, 4) give the middle key a slope of 4 / 2 = 2.
        Assert.Equal(2f, c.Keys[1].InTangent, 4);
        Assert.Equal(2f, c.Duration);
    }
}
