using System.Globalization;
using System.Numerics;

namespace TapRally.Engine.Tests.Scene;

/// <summary>
/// The rotation helpers take shortcuts for the cars' per-frame turns; a race replays bit for bit
/// only if each shortcut gives exactly the bits of the full formula.
/// </summary>
public sealed class RotationShortcutTests
{
    [Fact]
    public void Heading_alone_has_the_bits_of_the_full_euler_y()
    {
        var random = new WorldRandom(11);
        var cases = new List<Quaternion> { Quaternion.Identity, -Quaternion.Identity, Rotation.Euler(0f, 180f, 0f) };
        for (var i = 0; i < 20000; i++)
        {
            // Unnormalised quaternions, and turns at or next to gimbal lock (x = ±90°).
            cases.Add(new Quaternion(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));
            var pitch = (i % 2 == 0 ? 90f : -90f) + random.Range(-0.01f, 0.01f);
            cases.Add(Rotation.Euler(pitch, random.Range(0f, 360f), random.Range(0f, 360f)));
        }

        foreach (var q in cases)
        {
            Assert.Equal(BitConverter.SingleToUInt32Bits(Rotation.ToEuler(q).Y), BitConverter.SingleToUInt32Bits(Rotation.ToEulerY(q)));
        }
    }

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
        Assert.InRange(result, 0f, 359.99997f);
    }
}
