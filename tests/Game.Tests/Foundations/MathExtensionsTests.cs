/*
 * Checks helpers for remapping, clamping, angles, Roman numerals and polar coordinates against
 * values worked out by hand or by MathF. The tests share no state and can run in any order. A last
 * argument to Assert.Equal is either a number of decimals (5) or an absolute tolerance (0.011);
 * without one the match is exact.
 */
using System.Numerics;
using Brantle.Extensions;

namespace Game.Tests.Foundations;

public sealed class MathExtensionsTests
{
    /// <summary>
    /// The result is the value's fraction of the old range, held to 0..1 and applied to the new
    /// one: 2 in 0..4 is 0.5, and 1 + 0.5 * 0.3 is 1.15. An empty old range has no fraction to
    /// take, so newMin comes back whichever side the value is on.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 4f, 1f, 1.3f, 1.15f)]
    [InlineData(0f, 0f, 4f, 1f, 1.3f, 1f)]
    [InlineData(4f, 0f, 4f, 1f, 1.3f, 1.3f)]
    [InlineData(9f, 0f, 4f, 1f, 1.3f, 1.3f)] // clamped above
    [InlineData(-3f, 0f, 4f, 1f, 1.3f, 1f)] // and below
    [InlineData(7f, 3f, 3f, 5f, 9f, 5f)] // empty old range
    [InlineData(-7f, 3f, 3f, 5f, 9f, 5f)]
    [InlineData(1f, 4f, 0f, 0f, 1f, 0.75f)] // reversed old range
    [InlineData(2f, 0f, 4f, 10f, 0f, 5f)] // reversed new range
    public void Remap_stays_inside_the_new_range(float value, float oldMin, float oldMax, float newMin, float newMax, float expected) =>
        Assert.Equal(expected, MathExtensions.Remap(value, oldMin, oldMax, newMin, newMax), 5);

    [Theory]
    [InlineData(-5f, 0f, 10f, false, true, -5f)]
    [InlineData(15f, 0f, 10f, true, false, 15f)]
    [InlineData(-5f, 0f, 10f, true, true, 0f)]
    [InlineData(15f, 0f, 10f, true, true, 10f)]
    [InlineData(5f, 8f, 2f, true, true, 2f)] // min above max: max wins
    [InlineData(5f, 0f, 10f, false, false, 5f)]
    public void Clamp_applies_only_the_bounds_switched_on(float value, float min, float max, bool clampMin, bool clampMax, float expected) =>
        Assert.Equal(expected, MathExtensions.Clamp(value, min, max, clampMin, clampMax));

    /// <summary>
    /// The diagonals have a tolerance of 0, so they must come out exact, while the axes may be off
    /// by 1e-5. At the origin the expected PI / 2 differs from MathF.Atan2, which gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1e-5)]
    [InlineData(1f, 0f, MathF.PI / 2, 1e-5)]
    [InlineData(0f, -1f, MathF.PI, 1e-5)]
    [InlineData(-1f, -1f, -3 * MathF.PI / 4, 0)]
    [InlineData(1f, 1f, MathF.PI / 4, 0)]
    [InlineData(0f, 0f, MathF.PI / 2, 1e-5)] // defined at the origin
    public void FastAtan2_at_its_landmarks(float y, float x, float expected, double tolerance) =>
        Assert.Equal(expected, MathExtensions.FastAtan2(y, x), tolerance);

    [Fact]
    public void FastAtan2_stays_within_a_hundredth_of_the_true_angle_all_round()
    {
        // Steps of 7 from -179 end at 178, so all four quadrants are visited, mostly away from the
        // landmarks above.
        for (var degrees = -179; degrees <= 180; degrees += 7)
        {
            var angle = degrees * MathF.PI / 180f;
            var (y, x) = MathF.SinCos(angle);
            Assert.Equal(MathF.Atan2(y * 3f, x * 3f), MathExtensions.FastAtan2(y * 3f, x * 3f), 0.011);
        }
    }

    /// <summary>
    /// The heights 7 and -3 differ on purpose: a result that used Y would be skewed. Turning from
    /// +X to +Z is positive, and opposite directions must give 180, not -180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(5f, 0f, 0f, 0.5f, 90f)] // lengths do not matter
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 0f, 1f, 0f, 0f)]
    public void AngleDifferenceXZ_is_signed_degrees_on_the_floor(float oldX, float oldZ, float newX, float newZ, float expected) =>
        Assert.Equal(
            expected,
            MathExtensions.AngleDifferenceXZ(new Vector3(oldX, 7f, oldZ), new Vector3(newX, -3f, newZ)),
            0.6);

    [Theory]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(4, "IV")]
    [InlineData(3999, "MMMCMXCIX")]
    [InlineData(4000, "MMMM")]
    [InlineData(1, "I")]
    [InlineData(0, "")]
    [InlineData(-12, "")]
    public void ToRoman(int number, string expected) => Assert.Equal(expected, MathExtensions.ToRoman(number));

    [Theory]
    [InlineData(3f, 4f)]
    [InlineData(-3f, 4f)]
    [InlineData(-3f, -4f)]
    [InlineData(3f, -4f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 2f)]
    [InlineData(0f, -2f)]
    public void Polar_conversion_goes_back_to_the_same_point_in_every_quadrant(float x, float y)
    {
        var polar = PolarCoordinatesHelper.CartesianPolar(new Vector2(x, y));

        Assert.Equal(MathF.Sqrt((x * x) + (y * y)), polar.R, 5);
        Assert.InRange(polar.Teta, -MathF.PI, MathF.PI);
        var back = PolarCoordinatesHelper.PolarToCartesian(polar);
        Assert.Equal(x, back.X, 5);
        Assert.Equal(y, back.Y, 5);
    }

    /// <summary>
    /// A plain arctangent of y / x would give zero here, the direction of (1, 0), so the sign of x
    /// has to count.
    /// </summary>
    [Fact]
    public void A_point_left_of_the_origin_points_left()
    {
        var polar = PolarCoordinatesHelper.CartesianPolar(new Vector2(-1f, 0f));

        Assert.Equal(1f, polar.R);
        Assert.Equal(MathF.PI, polar.Teta, 5);
    }

    [Fact]
    public void The_origin_converts_without_a_nan()
    {
        var polar = PolarCoordinatesHelper.CartesianPolar(Vector2.Zero);

        Assert.Equal(0f, polar.R);
        // Converting back also exposes a NaN angle, since 0 * cos(NaN) is NaN and not 0.
        Assert.Equal(Vector2.Zero, PolarCoordinatesHelper.PolarToCartesian(polar));
    }
}
