using Jitter2.Collision;
using Jitter2.LinearMath;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

/// <summary>
/// What a ray walk down the broad-phase tree settles without Jitter's box test must be what that
/// test decides: a box held missed is not entered within the ray's length, a box held to contain
/// the origin is entered at 0.
/// </summary>
public sealed class RaySpanTests
{
    private static readonly TreeBox UnitBox = new(new JVector(-1f, -1f, -1f), new JVector(1f, 1f, 1f));

    public static TheoryData<string, JVector, JVector, float, string> Rays => new()
    {
        // name, origin, direction, length, settled as ("miss", "holds" or "" for Jitter's test)
        { "far beside", new(5f, 0f, 0f), new(0f, -1f, 0f), 2f, "miss" },
        { "pointing away", new(0f, 3f, 0f), new(0f, 1f, 0f), 100f, "miss" },
        { "stopping short", new(0f, 3f, 0f), new(0f, -1f, 0f), 1.9f, "miss" },
        { "stopping a hair short of the top", new(0f, 3f, 0f), new(0f, -1f, 0f), MathF.BitDecrement(2f), "" },
        { "ending on the top", new(0f, 3f, 0f), new(0f, -1f, 0f), 2f, "" },
        { "down through it", new(0f, 3f, 0f), new(0f, -1f, 0f), 10f, "" },
        { "grazing a face", new(1f, 3f, 0f), new(0f, -1f, 0f), 10f, "" },
        { "a hair beside a face", new(MathF.BitIncrement(1f), 3f, 0f), new(0f, -1f, 0f), 10f, "" },
        { "from inside", new(0.2f, 0.5f, -0.3f), new(0f, -1f, 0f), 2f, "holds" },
        { "from a hair inside a face", new(MathF.BitDecrement(1f), 0f, 0f), new(1f, 0f, 0f), 2f, "" },
        { "from a face outwards", new(1f, 0f, 0f), new(1f, 0f, 0f), 2f, "" },
        { "oblique, past a corner", new(3f, 3f, 3f), JVector.Normalize(new JVector(-1f, 0f, 1f)), 10f, "miss" },
        { "oblique, into a corner", new(3f, 3f, 3f), JVector.Normalize(new JVector(-1f, -1f, -1f)), 10f, "" },
        { "unlimited, from inside", new(0f, 0f, 0f), new(0f, 0f, 1f), float.MaxValue, "holds" },
        { "unlimited, pointing away", new(0f, 0f, 3f), new(0f, 0f, 1f), float.MaxValue, "miss" },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Settles_only_what_jitter_decides_the_same_way(string name, JVector origin, JVector direction, float length, string settled)
    {
        var span = new RaySpan(origin, direction, length);
        var misses = span.SurelyMisses(UnitBox);
        var holds = !misses && span.SurelyHoldsOrigin(UnitBox);

        Assert.True(settled == (misses ? "miss" : holds ? "holds" : ""), name);
        Assert.Equal(Verdict(UnitBox, span, origin, direction, length), Jitter(UnitBox, origin, direction, length));
    }

    /// <summary>
    /// Boxes from a centimetre to a thousand kilometres across, rays from near their faces, edges
    /// and corners, along axes, nearly along them or anywhere, with lengths ending a few steps of
    /// rounding from where Jitter enters the box.
    /// </summary>
    [Fact]
    public void Random_boxes_and_rays_near_their_edges_are_settled_as_jitter_decides()
    {
        var random = new Random(7);
        float Between(double size) => (float)(((random.NextDouble() * 2.0) - 1.0) * size);
        float Nudge(float x)
        {
            for (var i = random.Next(6); i > 0; i--)
            {
                x = random.Next(2) == 0 ? MathF.BitIncrement(x) : MathF.BitDecrement(x);
            }

            return x;
        }

        float Near(float lo, float hi) => random.Next(4) switch
        {
            0 => Nudge(lo),
            1 => Nudge(hi),
            2 => lo + ((float)random.NextDouble() * (hi - lo)),
            _ => ((lo + hi) / 2f) + Between((hi - lo) * 3f),
        };

        var (misses, holds) = (0, 0);
        for (var i = 0; i < 200_000; i++)
        {
            var size = Math.Pow(10.0, random.Next(-2, 7));
            var centre = new JVector(Between(size), Between(size), Between(size));
            var half = new JVector(random.Next(10) == 0 ? 0f : MathF.Abs(Between(size)), MathF.Abs(Between(size)), MathF.Abs(Between(size)));
            var box = new TreeBox(centre - half, centre + half);
            var direction = random.Next(4) switch
            {
                0 => new JVector(random.Next(3) - 1, random.Next(3) - 1, random.Next(3) - 1),
                1 => new JVector(Between(1e-13), -1f, Between(1e-13)),
                2 => new JVector(Between(1.0), Between(1e-6), Between(1.0)),
                _ => new JVector(Between(1.0), Between(1.0), Between(1.0)),
            };
            direction = direction.LengthSquared() > 1e-20f ? JVector.Normalize(direction) : new JVector(0f, -1f, 0f);
            var origin = new JVector(Near(box.Min.X, box.Max.X), Near(box.Min.Y, box.Max.Y), Near(box.Min.Z, box.Max.Z));
            var entered = box.RayIntersect(origin, direction, out var enter);
            var length = random.Next(3) switch
            {
                0 => float.MaxValue,
                1 when entered => Nudge(enter),
                _ => (float)(random.NextDouble() * size * 3.0),
            };
            length = length > 0f ? length : 1e-6f;

            var span = new RaySpan(origin, direction, length);
            var verdict = Verdict(box, span, origin, direction, length);
            Assert.Equal(verdict, Jitter(box, origin, direction, length));
            misses += verdict == (false, 0f) && span.SurelyMisses(box) ? 1 : 0;
            holds += !span.SurelyMisses(box) && span.SurelyHoldsOrigin(box) ? 1 : 0;
        }

        Assert.True(misses > 50_000 && holds > 1_000, $"{misses} misses, {holds} origins held");
    }

    /// <summary>Jitter's answer as the tree walk uses it: entered within the length, and where.</summary>
    private static (bool Reached, float Enter) Jitter(in TreeBox box, in JVector origin, in JVector direction, float length)
    {
        var reached = box.RayIntersect(origin, direction, out var enter) && !(enter > length);
        return reached ? (true, enter) : (false, 0f);
    }

    /// <summary>The span's answer where it settles the box, else Jitter's.</summary>
    private static (bool Reached, float Enter) Verdict(in TreeBox box, in RaySpan span, in JVector origin, in JVector direction, float length) =>
        span.SurelyMisses(box) ? (false, 0f) : span.SurelyHoldsOrigin(box) ? (true, 0f) : Jitter(box, origin, direction, length);
}
