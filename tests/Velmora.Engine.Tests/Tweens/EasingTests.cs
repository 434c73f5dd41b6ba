/*
 * Pins the easing formulas to fixed numbers, both through a running tween and by calling
 * Easing.Evaluate directly. Going through both paths shows that the tween applies the selected
 * ease to its elapsed fraction and then blends start and end with the result. Each test builds its
 * own manager, so no state passes between cases.
 */
using Velmora.Engine.Tweens;

namespace Velmora.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Expected values are eased fractions, not tween values, and may leave the range 0 to 1: the
    /// back and elastic eases do so on purpose. An in-out ease runs its in half over the first half
    /// of the time, so InOutQuad at 0.25 gives 2 · 0.25² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void A_tween_with_an_ease_shows_the_eased_value_at_a_fixed_time(Ease ease, float fraction, float expected)
    {
        var manager = new TweenManager();
        var value = 10f;
        manager.To(() => value, v => value = v, 20f, 2f).WithEase(ease);

        // The tween lasts two seconds, so the fraction is scaled to seconds; the scaled clock is
        // the first argument.
        manager.Update(2f * fraction, 0f);

        // Start 10 and distance 10 turn a fraction into a value: InBack at 0.5 lands near 9.123,
        // below the start, which a clamped blend would miss.
        Assert.Equal(10f + (10f * expected), value, 0.0001f);
        Assert.Equal(expected, Easing.Evaluate(ease, fraction), 0.00001f);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_exactly_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Compared without a tolerance, since a tween must land precisely on its ends; looping
            // over the enum also covers an ease added later.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    [Fact]
    public void A_tween_without_an_ease_uses_the_documented_default_out_quad()
    {
        var manager = new TweenManager();
        var value = 0f;
        var tween = manager.To(() => value, v => value = v, 1f, 1f);

        manager.Update(0.5f, 0f);

        Assert.Equal(Ease.OutQuad, Easing.Default);
        Assert.Equal(Easing.Default, tween.Ease);
        // OutQuad at half time is 1 − 0.5² = 0.75, while a linear tween would show 0.5.
        Assert.Equal(0.75f, value, 0.0001f);
    }
}
