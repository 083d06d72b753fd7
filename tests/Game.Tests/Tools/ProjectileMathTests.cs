/*
 * Checks the projectile formulas by feeding their results back into HeightAt, a separate flight
 * equation, and comparing the height reached at the target. Speeds, angles and arc points come
 * from calls that take gravity as an argument. LaunchForce takes none, so its tests set gravity on
 * a World and make that world current before the call. Angles are radians, except that LaunchForce
 * takes degrees.
 */
using System.Numerics;
using TapRally.Engine;

namespace TapRally.Game.Tests.Tools;

public class ProjectileMathTests
{
    private const float G = 9.81f;

    /// <summary>The height of a launch at <paramref name="speed"/> and elevation <paramref name="angle"/> (radians) when it has gone <paramref name="x"/> forward.</summary>
    private static float HeightAt(float x, float speed, float angle)
    {
        // Forward speed is constant, so the flight time is the distance over its horizontal part;
        // neither speed nor cosine may be zero.
        var t = x / (MathF.Cos(angle) * speed);
        return (MathF.Sin(angle) * speed * t) - (0.5f * G * t * t);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(10f, 3f)] // a target 3 below
    [InlineData(20f, -4f)] // a target 4 above
    public void LaunchSpeed_reaches_the_point_at_the_elevation(float distance, float drop)
    {
        var angle = 0.6f;

        var speed = ProjectileMath.LaunchSpeed(distance, drop, G, angle);

        // A drop is positive downwards while HeightAt is positive upwards, hence the minus: a drop
        // of 3 must give a height of -3.
        Assert.Equal(-drop, HeightAt(distance, speed, angle), 3);
    }

    [Theory]
    [InlineData(20f, 10f, 0f)]
    [InlineData(20f, 25f, 5f)]
    [InlineData(15f, 10f, -6f)]
    public void LaunchAngle_gives_a_high_and_a_low_arc_through_a_reachable_point(float speed, float distance, float rise)
    {
        Assert.True(ProjectileMath.LaunchAngle(speed, distance, rise, G, out var high, out var low));

        // The comparison is strict, so the rows must lie inside the reach and not on its edge,
        // where both angles meet.
        Assert.True(high > low);
        Assert.Equal(rise, HeightAt(distance, speed, high), 2);
        Assert.Equal(rise, HeightAt(distance, speed, low), 2);
    }

    [Theory]
    [InlineData(5f, 10f, 0f)] // too far for the speed
    [InlineData(20f, 10f, 30f)] // too high
    public void LaunchAngle_reports_an_unreachable_point_with_both_angles_zero(float speed, float distance, float rise)
    {
        // At speed 5 the flat reach is 25 / 9.81, about 2.5, short of 10; at speed 20 the highest
        // climb is 400 / 19.62, about 20.4, short of 30.
        Assert.False(ProjectileMath.LaunchAngle(speed, distance, rise, G, out var high, out var low));
        Assert.Equal((0f, 0f), (high, low));
    }

    [Fact]
    public void LaunchAngle_at_the_edge_of_reach_gives_one_angle_twice()
    {
        // k = g² d² equals speed⁴ for speed² = g d: exactly representable with g = 4, d = 4, speed = 4.
        Assert.True(ProjectileMath.LaunchAngle(4f, 4f, 0f, 4f, out var high, out var low));

        Assert.Equal(high, low);
        // The root vanishes here, leaving tan(angle) = speed² / (g d) = 16 / 16 = 1, which is 45
        // degrees.
        Assert.Equal(MathF.PI / 4f, high, 6);
    }

    [Fact]
    public void ProjectileArcPoints_run_from_the_launch_to_the_distance_on_the_launch_curve()
    {
        var speed = ProjectileMath.LaunchSpeed(12f, 0f, G, 0.8f);

        var arc = ProjectileMath.ProjectileArcPoints(8, speed, 12f, G, 0.8f);

        // The first argument counts segments, so 8 of them have 9 end points.
        Assert.Equal(9, arc.Length);
        Assert.Equal(Vector2.Zero, arc[0]);
        Assert.Equal(12f, arc[^1].X, 4);
        Assert.Equal(0f, arc[^1].Y, 3);
        Assert.All(arc, p => Assert.Equal(HeightAt(p.X, speed, 0.8f), p.Y, 3));
    }

    [Theory]
    [InlineData(0f, 0f, 10f)] // straight ahead along +z
    [InlineData(10f, 0f, 0f)] // to the side: the direction still leans towards +z
    [InlineData(0f, -2f, 8f)] // below
    public void LaunchForce_at_45_degrees_leans_towards_z_with_the_speed_that_reaches_the_target(float x, float y, float z)
    {
        var world = new World();
        world.Physics.Gravity = new Vector3(0f, -G, 0f);
        using var ambient = world.MakeCurrent();
        var from = new Vector3(1f, 2f, 3f);
        var target = from + new Vector3(x, y, z);

        var force = ProjectileMath.LaunchForce(target, 45f, from);

        var distance = new Vector2(x, z).Length();
        var a = 45f * 0.017453292f;
        Assert.Equal(0f, force.X);
        // Equal Y and Z follow from 45 degrees, and X stays 0 even for a sideways target, whose
        // offset counts in the distance alone.
        Assert.Equal(force.Y, force.Z, 5);
        Assert.Equal(ProjectileMath.LaunchSpeed(distance, -y, G, a), force.Length(), 4);
        Assert.Equal(y, HeightAt(distance, force.Length(), a), 3);
    }

    [Fact]
    public void LaunchForce_leans_from_the_vertical_by_the_angle_and_an_unreachable_target_gives_nan()
    {
        var world = new World();
        world.Physics.Gravity = new Vector3(0f, -G, 0f);
        using var ambient = world.MakeCurrent();

        var steep = ProjectileMath.LaunchForce(new Vector3(0f, 0f, 10f), 30f, Vector3.Zero);
        // Atan2 with Z first measures from the vertical, so 30 here means an elevation of 60
        // degrees.
        Assert.Equal(30f, MathF.Atan2(steep.Z, steep.Y) * 57.29578f, 3);

        // A target higher than the elevation can climb to: a negative value under the root.
        var unreachable = ProjectileMath.LaunchForce(new Vector3(0f, 20f, 10f), 45f, Vector3.Zero);
        // At 45 degrees the straight launch line is just 10 high after 10 forward, so no speed can
        // reach 20.
        Assert.True(float.IsNaN(unreachable.Y));
    }

    [Fact]
    public void ProjectVectorOnPlane_removes_the_part_along_the_normal()
    {
        // The normal comes first; the part along it, 7, goes and the rest is unchanged.
        Assert.Equal(new Vector3(3f, 0f, -4f), ProjectileMath.ProjectVectorOnPlane(Vector3.UnitY, new Vector3(3f, 7f, -4f)));
    }
}
