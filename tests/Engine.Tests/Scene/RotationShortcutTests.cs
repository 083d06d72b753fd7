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

    [Fact]
    public void Euler_with_zero_angles_has_the_bits_of_the_full_formula()
    {
        var random = new WorldRandom(12);
        for (var i = 0; i < 20000; i++)
        {
            // +0 takes the shortcut; −0 and every other angle must not be caught by it. A turn
            // about one axis alone takes another, where a tiny angle's sine underflows to ±0.
            var x = Pick(random, i);
            var y = Pick(random, i / 5);
            var z = Pick(random, i / 25);
            var full = Quaternion.Normalize(About(Vector3.UnitY, y) * About(Vector3.UnitX, x) * About(Vector3.UnitZ, z));
            var fast = Rotation.Euler(x, y, z);
            Assert.Equal(Bits(full), Bits(fast));
        }
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("-1E-05")]
    [InlineData("179.99998")]
    [InlineData("-180")]
    [InlineData("359.99997")]
    [InlineData("-359.99997")]
    [InlineData("360")]
    [InlineData("-360")]
    [InlineData("725.5")]
    [InlineData("-1E+30")]
    [InlineData("Infinity")]
    [InlineData("NaN")]
    public void Wrapping_an_angle_has_the_bits_of_the_remainder_form(string angle)
    {
        var degrees = float.Parse(angle, CultureInfo.InvariantCulture);
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        var expected = d >= 360f ? 0f : d;
        Assert.Equal(BitConverter.SingleToUInt32Bits(expected), BitConverter.SingleToUInt32Bits(Rotation.Wrap360(degrees)));
    }

    private static float Pick(WorldRandom random, int i) => (i % 5) switch
    {
        0 => 0f,
        1 => -0f,
        2 => random.Range(-1e-42f, 1e-42f),
        _ => random.Range(-720f, 720f),
    };

    private static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathX.Deg2Rad);

    private static (uint, uint, uint, uint) Bits(Quaternion q) => (
        BitConverter.SingleToUInt32Bits(q.X),
        BitConverter.SingleToUInt32Bits(q.Y),
        BitConverter.SingleToUInt32Bits(q.Z),
        BitConverter.SingleToUInt32Bits(q.W));
}
