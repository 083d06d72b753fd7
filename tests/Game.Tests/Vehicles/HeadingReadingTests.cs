using System.Numerics;
using TapRally.Engine;

namespace TapRally.Game.Tests.Vehicles;

/// <summary>A car's kept heading must be the heading of the rotation asked about, bit for bit, however the rotations follow each other.</summary>
public class HeadingReadingTests
{
    [Fact]
    public void Each_reading_has_the_bits_of_the_full_heading()
    {
        // Equal as numbers but not as bits: the heading of the second is −0, of the first +0.
        var cases = new List<Quaternion> { Quaternion.Identity, new(-0f, -0f, 0f, 1f), Quaternion.Identity };
        var random = new WorldRandom(5);
        for (var i = 0; i < 2000; i++)
        {
            var q = Rotation.Euler(random.Range(-10f, 10f), random.Range(0f, 360f), random.Range(-10f, 10f));
            cases.Add(q);
            if (i % 3 == 0)
            {
                cases.Add(q);
            }
        }

        var reading = default(HeadingReading);
        foreach (var q in cases)
        {
            Assert.Equal(BitConverter.SingleToUInt32Bits(Rotation.ToEulerY(q)), BitConverter.SingleToUInt32Bits(reading.Of(q)));
        }
    }
}
