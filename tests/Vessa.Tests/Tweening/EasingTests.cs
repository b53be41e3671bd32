/*
 * Checks the easing curves both directly through Easing.Evaluate and through tweens that play
 * them. Value, Host and Tweens come into play together: a tween writes Value as Host steps frames
 * of a quarter second, so two steps are halfway through a tween of one second.
 */
using Vessa.Tweening;

namespace Vessa.Tests.Tweening;

public sealed class EasingTests : TweenTest
{
    // The eased value halfway; every curve is 0 at the start and 1 at the end.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.SineIn, 0.2928932f)]
    [InlineData(Ease.SineOut, 0.7071068f)]
    [InlineData(Ease.SineInOut, 0.5f)]
    [InlineData(Ease.QuadIn, 0.25f)]
    [InlineData(Ease.QuadOut, 0.75f)]
    [InlineData(Ease.QuadInOut, 0.5f)]
    [InlineData(Ease.CubicIn, 0.125f)]
    [InlineData(Ease.CubicOut, 0.875f)]
    [InlineData(Ease.CubicInOut, 0.5f)]
    [InlineData(Ease.QuartIn, 0.0625f)]
    [InlineData(Ease.QuartOut, 0.9375f)]
    [InlineData(Ease.QuartInOut, 0.5f)]
    [InlineData(Ease.QuintIn, 0.03125f)]
    [InlineData(Ease.QuintOut, 0.96875f)]
    [InlineData(Ease.QuintInOut, 0.5f)]
    [InlineData(Ease.ExpoIn, 0.03125f)]
    [InlineData(Ease.ExpoOut, 0.96875f)]
    [InlineData(Ease.ExpoInOut, 0.5f)]
    [InlineData(Ease.CircIn, 0.1339746f)]
    [InlineData(Ease.CircOut, 0.8660254f)]
    [InlineData(Ease.CircInOut, 0.5f)]
    [InlineData(Ease.BackIn, -0.0876975f)]
    [InlineData(Ease.BackOut, 1.0876975f)]
    [InlineData(Ease.BackInOut, 0.5f)]
    [InlineData(Ease.ElasticIn, -0.015625f)]
    [InlineData(Ease.ElasticOut, 1.015625f)]
    [InlineData(Ease.ElasticInOut, 0.5f)]
    [InlineData(Ease.BounceIn, 0.234375f)]
    [InlineData(Ease.BounceOut, 0.765625f)]
    [InlineData(Ease.BounceInOut, 0.5f)]
    public void A_tween_follows_its_curve_from_start_through_halfway_to_end(Ease ease, float halfway)
    {
        // Starting at 10 and not at 0 shows that the curve scales the distance and is added to the
        // start. QuadOut gives 10 + 10 * 0.75 = 17.5 halfway, and BackIn dips below the start to
        // 9.12.
        Value = 10f;
        var tween = Tweens.Create(() => Value, v => Value = v, 20f, 1f).WithEase(ease);

        Assert.Equal(10f, Value, 4);
        Host.Step(2);
        Assert.Equal(10f + 10f * halfway, Value, 4);
        Host.Step(2);
        // Compared without a tolerance: the end value must be hit exactly, whatever rounding the
        // curve has.
        Assert.Equal(20f, Value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        // Walks the enum itself, so a newly added ease is covered here without a new data row.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }

    [Fact]
    public void A_larger_overshoot_takes_back_eases_further_past_the_end()
    {
        // With the usual back formula the halfway value is 0.875 + s / 8 for an overshoot s:
        // 1.0877 with the default, 1.25 with 3, and 0.875 with 0.
        Assert.True(Easing.Evaluate(Ease.BackOut, 0.5f, overshoot: 3f) > Easing.Evaluate(Ease.BackOut, 0.5f));
        // No overshoot: a cubic out.
        Assert.Equal(Easing.Evaluate(Ease.CubicOut, 0.5f), Easing.Evaluate(Ease.BackOut, 0.5f, overshoot: 0f), 5);
    }

    [Fact]
    public void A_curve_of_ones_own_shapes_the_progress()
    {
        Value = 0f;
        Tweens.Create(() => Value, v => Value = v, 100f, 1f).WithEase(t => t * t * t);

        Host.Step(2);
        // Progress 0.5 cubed is 0.125, which of a distance of 100 is 12.5.
        Assert.Equal(12.5f, Value, 4);
    }

    [Fact]
    public void New_tweens_take_the_default_ease()
    {
        // The default ease is static and outlives the test, so it is put back in the finally block
        // even when an assertion fails; otherwise later tweens would start with Linear.
        var saved = Tweens.DefaultEase;
        try
        {
            Tweens.DefaultEase = Ease.Linear;
            var tween = Tweens.Create(() => Value, v => Value = v, 100f, 1f);
            Host.Step(2);
            Assert.Equal(Ease.Linear, tween.Ease);
            Assert.Equal(50f, Value, 4);
        }
        finally
        {
            Tweens.DefaultEase = saved;
        }
    }
}
