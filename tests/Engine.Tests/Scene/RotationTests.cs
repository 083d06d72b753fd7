/*
 * Checks that Rotation.Wrap360 brings angles of either sign, up to about two turns out, into [0,
 * 360), with each case parsed from text in the invariant culture.
 */
using System.Globalization;

namespace TapRally.Engine.Tests.Scene;

/// <summary>Euler angles are reported within one turn, [0, 360).</summary>
public sealed class RotationTests
{
    [Theory]
    [InlineData("0", "0")]
    [InlineData("-0", "0")]
    [InlineData("-1E-05", "0")] // -0.00001 + 360 rounds to 360
    [InlineData("-180", "180")]
    [InlineData("359.99997", "359.99997")]
    [InlineData("360", "0")]
    [InlineData("-360", "0")]
    [InlineData("725.5", "5.5")]
    public void Wrapping_an_angle_lands_in_one_turn(string angle, string wrapped)
    {
        var result = Rotation.Wrap360(float.Parse(angle, CultureInfo.InvariantCulture));

        Assert.Equal(float.Parse(wrapped, CultureInfo.InvariantCulture), result);
        // 359.99997 is the largest float below 360, so this range shuts out 360 itself.
        Assert.InRange(result, 0f, 359.99997f);
    }
}
