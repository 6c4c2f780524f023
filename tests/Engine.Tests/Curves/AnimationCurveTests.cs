/*
 * Checks curve evaluation against values worked by hand, from plain Hermite segments to weighted
 * Bezier ones and stepped ones. The tests build curves from keys, evaluate them at chosen times
 * and compare, with a tolerance where float arithmetic rounds. Later tests cover mirroring a curve
 * and driving a tween with one, which needs a world to tick.
 */
using Engine.Curves;
using Engine.Tweens;

namespace Engine.Tests.Curves;

public class AnimationCurveTests
{
    [Theory]
    // Flat ends: the smoothstep 3u^2 - 2u^3.
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Flat_tangents_give_the_hermite_smoothstep(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 6);

    [Theory]
    // Keys (0, 0, out 2) and (2, 1, in 0): span 2, so the tangents scale to m0 = 4, m1 = 0.
    // u = 0.5: h10 = 0.125, h01 = 0.5 -> 0.125 * 4 + 0.5 = 1.0
    [InlineData(1f, 1f)]
    // u = 0.25: h10 = 0.140625, h01 = 0.15625 -> 0.5625 + 0.15625
    [InlineData(0.5f, 0.71875f)]
    // u = 0.75: h10 = 0.046875, h01 = 0.84375 -> 0.1875 + 0.84375
    [InlineData(1.5f, 1.03125f)]
    public void Sloped_tangents_scale_with_the_span_between_keys(float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f, 0f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 7f)]
    [InlineData(100f, 7f)]
    [InlineData(float.NaN, 2f)]
    public void Outside_the_keys_the_curve_holds_the_first_and_last_value(float t, float expected)
    {
        // The slopes of 5 would show at once if the curve were extended past its keys. NaN lies in
        // no segment and takes the first key's value.
        var curve = new AnimationCurve(new Keyframe(1f, 2f, 5f, 5f), new Keyframe(3f, 7f, 5f, 5f));
        Assert.Equal(expected, curve.Evaluate(t));
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        // A single key has no segment, so its slopes of 9 play no part on either side of it.
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f, 9f, 9f)).Evaluate(-1f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f, 9f, 9f)).Evaluate(10f));
    }

    [Fact]
    public void Keys_come_back_in_time_order_and_evaluation_picks_the_right_segment()
    {
        // The keys are given out of order on purpose. Keys made from time and value alone have
        // flat tangents, so halfway between 0 and 10 the value is 5.
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f), new Keyframe(2f, 0f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.Equal(5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(5f, curve.Evaluate(1.5f), 5);

        // AddKey returns the place of the key in time order: 0.5 falls between 0 and 1, so the
        // index is 1.
        var index = curve.AddKey(0.5f, 3f);
        Assert.Equal(1, index);
        Assert.Equal(3f, curve.Evaluate(0.5f));
    }

    [Fact]
    public void Weights_in_use_bend_the_segment_and_one_third_weights_change_nothing()
    {
        // Weights of 1 on flat tangents put the controls at (1, 0) and (0, 1): at s = 0.25 the Bezier
        // is at x = 0.4375, y = 0.15625 (the plain Hermite would give 0.4067 there).
        var heavy = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 0f, 0f, 1f, 1f));
        Assert.Equal(0.15625f, heavy.Evaluate(0.4375f), 5);
        // The two controls mirror each other about (0.5, 0.5), so the curve still passes through
        // its centre.
        Assert.Equal(0.5f, heavy.Evaluate(0.5f), 5);

        // Weights of one third put the controls at x = 1/3 and 2/3. The Bezier's x then equals its
        // parameter, which reduces the segment to the plain Hermite.
        var third = Keyframe.DefaultWeight;
        var weighted = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f, third, third), new Keyframe(1f, 1f, -1f, 0f, third, third));
        var plain = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f, -1f, 0f));
        foreach (var t in new[] { 0.1f, 0.35f, 0.6f, 0.9f })
            Assert.Equal(plain.Evaluate(t), weighted.Evaluate(t), 5);

        // Only the side named by the mode counts.
        var inOnly = new Keyframe(0f, 0f, 0f, 0f, 1f, 1f) { WeightedMode = WeightedMode.In };
        // The segment leaves the first key by its out side, whose weight of 1 is switched off by
        // the mode. The result is the smoothstep value at 0.25, not the bent one.
        Assert.Equal(0.15625f, new AnimationCurve(inOnly, new Keyframe(1f, 1f)).Evaluate(0.25f), 5);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        var steps = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f), new Keyframe(2f, 3f));
        // The step holds right up to the next key, and at exactly t = 1 the new key's value
        // applies.
        Assert.Equal(1f, steps.Evaluate(0.99f));
        Assert.Equal(2f, steps.Evaluate(1f));
    }

    [Fact]
    public void Mirroring_reverses_the_keys_about_the_centre_and_copies_their_tangents()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 0.8f, 1f, 2f) { InWeight = 0.2f }, new Keyframe(1f, 1f, 0.5f, 0f));

        var mirror = curve.Mirror();

        // Each key goes from (t, v) to (1 - t, 1 - v), so (0.3, 0.8) becomes (0.7, 0.2), while in
        // and out tangents stay on their own sides. Rounding removes the float error of the
        // subtraction, since the keys are compared exactly.
        Assert.Equal(
            [new Keyframe(0f, 0f, 0.5f, 0f), new Keyframe(0.7f, 0.2f, 1f, 2f) { InWeight = 0.2f }, new Keyframe(1f, 1f)],
            mirror.Keys.Select(k => k with { Time = MathF.Round(k.Time, 5), Value = MathF.Round(k.Value, 5) }));
        // Mirror returns a new curve and must leave this one as it was.
        Assert.Equal(0.8f, curve.Evaluate(0.3f), 5);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.4f)]
    [InlineData(0.8f)]
    public void A_mirrored_flat_curve_plays_the_original_backwards(float t)
    {
        // Flat tangents are the same on both sides of a key, so turning the curve about its centre
        // gives exactly 1 - on(1 - t).
        var on = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.6f), new Keyframe(1f, 1f));
        Assert.Equal(1f - on.Evaluate(1f - t), on.Mirror().Evaluate(t), 5);
    }

    [Fact]
    public void A_curve_used_as_an_ease_can_rise_and_fall()
    {
        var world = Tests.Tweens.TweenKit.NewWorld();
        var flash = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        // Starts outside the range of the tween, so a callback that never ran would fail the test.
        var value = -1f;
        Tween.Virtual.Float(0f, 10f, 1f, v => value = v).SetEase(flash);

        world.Tick(0.5);
        Assert.Equal(10f, value, 4);
        world.Tick(0.5);
        // The curve ends at 0, so the tween finishes on its start value and not on its target of
        // 10.
        Assert.Equal(0f, value, 4);
    }
}
