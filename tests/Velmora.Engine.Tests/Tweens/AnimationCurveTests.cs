/*
 * Checks the curve type alone and then as the ease of a tween. Expected numbers come from the
 * cubic 3t² − 2t³, which is what a segment with flat tangents draws: at t = 0.25 it gives 0.1875 −
 * 0.03125 = 0.15625. Curves are pure input to output here, so only the tween test needs a manager
 * and its updates.
 */
using Velmora.Engine.Tweens;

namespace Velmora.Engine.Tests.Tweens;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void The_default_ease_in_out_follows_3t2_minus_2t3_and_holds_its_ends(float time, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 0.00001f);
    }

    [Fact]
    public void Keys_added_out_of_order_are_evaluated_segment_by_segment()
    {
        // The keys go in as 2, 0 and then 1, so the curve has to sort them itself before it can
        // pick a segment.
        var curve = new AnimationCurve(new Keyframe(2f, 10f), new Keyframe(0f, 0f));
        curve.AddKey(1f, 4f);

        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(4f * 0.15625f, curve.Evaluate(0.25f), 0.0001f);
        Assert.Equal(4f, curve.Evaluate(1f), 0.0001f);
        // Time 1.5 is halfway through the second segment, which rises by 6 from 4, so the result
        // is 7.
        Assert.Equal(4f + (6f * 0.5f), curve.Evaluate(1.5f), 0.0001f);
    }

    [Fact]
    public void Tangents_shape_a_segment_so_matching_slopes_draw_a_straight_line()
    {
        // The slope is (10 − 2) / 4 = 2 per unit of time, hence 2 + 2 · 1 = 4 and 2 + 2 · 3 = 8.
        var curve = AnimationCurve.Linear(0f, 2f, 4f, 10f);

        Assert.Equal(4f, curve.Evaluate(1f), 0.0001f);
        Assert.Equal(8f, curve.Evaluate(3f), 0.0001f);
    }

    [Fact]
    public void A_curve_can_ease_a_tween()
    {
        var manager = new TweenManager();
        var value = 0f;
        manager.To(() => value, v => value = v, 8f, 1f).WithEase(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));

        manager.Update(0.25f, 0f);
        Assert.Equal(8f * 0.15625f, value, 0.0001f);

        manager.Update(0.75f, 0f);
        Assert.Equal(8f, value);
    }

    [Fact]
    public void An_empty_curve_reads_zero()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }
}
