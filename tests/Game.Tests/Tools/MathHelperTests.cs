/*
 * Fixes the exact results of the number, angle and vector helpers, including the edge cases where
 * they differ from the textbook version. Each test calls a pure function with literals, so no
 * world is needed and the tests share no state. Comparisons are exact where the arithmetic allows
 * it and rounded where trigonometry is involved. The last test is the exception in style: it
 * writes a series of values to one object and reads back what it kept.
 */
using System.Numerics;
using Keldra.Tools;

namespace TapRally.Game.Tests.Tools;

public class MathHelperTests
{
    /// <summary>
    /// In C# a remainder takes the sign of the dividend, so -3 % 2 is -1, which equals neither 0
    /// nor 1. The negative odd rows therefore expect both answers to be false.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(-4, true, false)]
    [InlineData(-3, false, false)]
    [InlineData(-1, false, false)]
    [InlineData(int.MinValue, true, false)]
    [InlineData(int.MaxValue, false, true)]
    public void Parity_treats_negative_numbers_as_never_odd(int number, bool even, bool odd)
    {
        Assert.Equal(even, number.IsEven());
        Assert.Equal(odd, number.IsOdd());
    }

    /// <summary>
    /// At most one turn of 360 is added or taken away, so 600 becomes 240 and stays above 180.
    /// Exactly 180 and -180 are left as they are.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(540f, 180f)]
    [InlineData(600f, 240f)]
    [InlineData(720f, 360f)]
    [InlineData(-540f, -180f)]
    public void To180_applies_one_correction_only(float angle, float expected) => Assert.Equal(expected, angle.To180());

    [Fact]
    public void To180_on_a_vector_only_lowers_components_above_180()
    {
        // Unlike the float version, which turns -190 into 170, the vector version leaves low
        // components alone. Above the limit it takes off one turn: 361 becomes 1 and 360 becomes
        // 0.
        Assert.Equal(new Vector3(-170f, -190f, 0f), new Vector3(190f, -190f, 0f).To180());
        Assert.Equal(new Vector3(180f, 1f, 0f), new Vector3(180f, 361f, 360f).To180());
    }

    [Theory]
    [InlineData(0.125f, 12)] // 12.5 hundredths: half to the even 12
    [InlineData(0.375f, 38)] // 37.5: half to the even 38
    [InlineData(0.625f, 62)]
    [InlineData(0.875f, 88)]
    [InlineData(-0.125f, -12)]
    [InlineData(1.2345f, 123)]
    [InlineData(0f, 0)]
    public void TwoDecimals_rounds_half_hundredths_to_even(float number, int hundredths)
    {
        // The expected value is built by multiplying by 0.01f, because a literal such as 0.12f
        // could differ in the last bit and the comparison is exact. The tie inputs are eighths,
        // which a float holds exactly, so they are true halves.
        Assert.Equal(hundredths * 0.01f, number.TwoDecimals());
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f)]
    public void ToVector_runs_clockwise_from_up(float angle, float x, float y)
    {
        var v = angle.ToVector();
        // Sine and cosine of an angle converted from degrees miss 0 by a tiny amount, hence five
        // decimals instead of equality.
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void Plane_conversions_place_y_where_asked()
    {
        Assert.Equal(new Vector3(1f, 7f, 2f), new Vector2(1f, 2f).ToVector3XZ(7f));
        Assert.Equal(new Vector2(1f, 3f), new Vector3(1f, 2f, 3f).ToXZ());
        Assert.Equal(new Vector3(1f, 0f, 2f), new Vector2(1f, 2f).ToXZ());
        Assert.Equal(new Vector3(1f, 9f, 3f), new Vector3(1f, 2f, 3f).SetYPos(9f));
    }

    [Fact]
    public void CombinedDistance_sums_the_legs_and_is_zero_below_two_points()
    {
        Assert.Equal(0f, Array.Empty<Vector3>().CombinedDistance());
        Assert.Equal(0f, new[] { new Vector3(5f, 5f, 5f) }.CombinedDistance());
        Assert.Equal(3f + 4f + 4f, new[] { Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(3f, 4f, 0f), new Vector3(3f, 4f, 4f) }.CombinedDistance());
    }

    /// <summary>
    /// The result is a minus b, brought into the half turn either side of zero: 350 - 10 = 340
    /// becomes -20, and 270 - 0 becomes -90. An exact half turn keeps its sign, so 0 - 180 stays
    /// -180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, -20f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(90f, 0f, 90f)]
    [InlineData(0f, 180f, -180f)]
    [InlineData(270f, 0f, -90f)]
    public void Dist360_is_the_signed_shortest_turn(float a, float b, float expected) => Assert.Equal(expected, Calculate.Dist360(a, b));

    /// <summary>
    /// Bearings run from -90 to just under 270, not from -180 to 180. The jump lies at due left:
    /// (-1, 0) gives -90, while a hair below it gives about 270, and the lower left diagonal gives
    /// 225 instead of -135. Both points are shifted by (2, 3) to show that only their difference
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(-1f, -1f, 225f)]
    [InlineData(-1f, -0.0001f, 269.99427f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, 1f, -45f)]
    public void AngleBetween_is_the_clockwise_bearing_from_up(float x, float y, float expected) =>
        Assert.Equal(expected, Calculate.AngleBetween(new Vector2(2f, 3f), new Vector2(2f + x, 3f + y)), 4);

    /// <summary>
    /// Progress is (current - from) / (to - from), so a falling range works too: from 20 to 10, 15
    /// is (-5) / (-10) = 0.5. A value past the end goes above 1, as 25 does with 1.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 20f, 0f)]
    [InlineData(10f, 20f, 20f, 1f)]
    [InlineData(10f, 15f, 20f, 0.5f)]
    [InlineData(10f, 25f, 20f, 1.5f)]
    [InlineData(20f, 15f, 10f, 0.5f)]
    public void PercentDone_is_unclamped_progress(float from, float current, float to, float expected) =>
        Assert.Equal(expected, Calculate.PercentDone(from, current, to));

    [Fact]
    public void Midpoints_lie_halfway()
    {
        Assert.Equal(3f, Calculate.Midpoint(2f, 4f));
        Assert.Equal(new Vector3(1f, -1f, 5f), Calculate.Midpoint(new Vector3(0f, 0f, 4f), new Vector3(2f, -2f, 6f)));
    }

    [Theory]
    [InlineData(new[] { 3f, 1f, 5f }, 5f)]
    [InlineData(new[] { -2f }, 0f)]
    [InlineData(new[] { 0.5f, 0.25f, -1f }, 0.5f)]
    public void RatchetFloat_keeps_the_largest_value_written_and_never_goes_below_zero(float[] writes, float expected)
    {
        // A new ratchet reads 0, which is why a single write of -2 still leaves 0.
        var ratchet = new RatchetFloat();
        foreach (var v in writes)
        {
            ratchet.RatchetValue = v;
        }

        Assert.Equal(expected, ratchet.RatchetValue);
    }
}
