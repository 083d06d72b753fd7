/*
 * Pins down the conventions of the rotation, vector and transform helpers with cases worked by
 * hand: +z is forward, +x right, +y up, and a positive yaw turns forward towards +x. The maths
 * tests call Rotation and MathX directly. The transform tests build a new world, place a child
 * under a turned or scaled parent, write a value in one space and read it back in the other. Most
 * results are compared within a small distance or angle because the steps round.
 */
using System.Numerics;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Scene;

public sealed class TransformTests
{
    /// <summary>
    /// An absolute distance in world units. Floats near 12, the largest coordinate here, lie about
    /// 1e-6 apart, which leaves room for several rounded steps.
    /// </summary>
    private const float Tolerance = 1e-4f;

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // yaw right: forward becomes +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)] // pitch down about x
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)] // roll leaves forward alone
    [InlineData(90f, 90f, 0f, 0f, -1f, 0f)] // x then y: still straight down
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z));
        AssertNear(new Vector3(fx, fy, fz), forward);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var composed = Rotation.Euler(30f, 40f, 50f);
        // In a quaternion product the right-hand factor acts first, so this turns 50° about z,
        // then 30° about x, then 40° about y.
        var manual = Rotation.AngleAxis(40f, Vector3.UnitY) * Rotation.AngleAxis(30f, Vector3.UnitX) * Rotation.AngleAxis(50f, Vector3.UnitZ);
        Assert.True(Rotation.Angle(composed, manual) < 0.01f);

        // Roll applied first: the right axis tilts within the car's own frame.
        var right = Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, 90f, 90f));
        // The roll takes +x to +y, which the yaw about y then leaves alone. With the yaw first, +x
        // would go to -z and the roll would leave it there.
        AssertNear(new Vector3(0f, 1f, 0f), right);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 0f)]
    [InlineData(0f, 270f, 5f)]
    [InlineData(45f, 135f, 225f)]
    [InlineData(89.9f, 10f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        // Compares the turns and not the angles, because different triples can name one turn, such
        // as (350, 0, 0) and (-10, 0, 0).
        Assert.True(Rotation.Angle(Rotation.Euler(back), Rotation.Euler(x, y, z)) < 0.05f, $"{back}");
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
    }

    [Fact]
    public void World_and_local_values_round_trip_under_a_rotated_scaled_parent()
    {
        var world = TestWorld.Create();
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(10f, 2f, -3f);
        parent.Rotation = Rotation.Euler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = world.CreateObject("child", parent).Transform;

        child.LocalPosition = new Vector3(0f, 0f, 1f);
        // Scale, then turn, then move: (0, 0, 1) doubles to (0, 0, 2), the yaw makes it (2, 0, 0),
        // and the parent's position gives (12, 2, -3).
        AssertNear(new Vector3(12f, 2f, -3f), child.Position);

        child.Position = new Vector3(10f, 6f, -3f);
        // The way back: the offset from the parent is (0, 4, 0), the yaw does not affect it, and
        // the scale of 2 halves it.
        AssertNear(new Vector3(0f, 2f, 0f), child.LocalPosition);

        child.Rotation = Rotation.Euler(0f, 180f, 0f);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 90f, 0f), child.LocalRotation) < 0.01f);
        AssertNear(new Vector3(0f, 0f, -1f), child.Forward);

        var point = new Vector3(1f, 2f, 3f);
        AssertNear(point, child.InverseTransformPoint(child.TransformPoint(point)));
        AssertNear(point, child.InverseTransformDirection(child.TransformDirection(point)));
        AssertNear(new Vector3(2f, 2f, 2f), child.LossyScale);
    }

    [Fact]
    public void An_all_zero_rotation_reads_as_no_turn_in_place_of_a_broken_placement()
    {
        var world = TestWorld.Create();
        var parent = world.CreateObject("parent").Transform;
        parent.Rotation = Rotation.Euler(0f, 90f, 0f);
        var child = world.CreateObject("child", parent).Transform;
        child.LocalScale = new Vector3(2f, 2f, 2f);

        child.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, child.LocalRotation);

        child.Rotation = default;
        // A zero world rotation also ends as no local turn, so the child takes on its parent's 90°
        // yaw and does not face along the world's axes.
        Assert.Equal(Quaternion.Identity, child.LocalRotation);
        Assert.True(Rotation.Angle(parent.Rotation, child.Rotation) < 0.01f);
        AssertNear(new Vector3(2f, 2f, 2f), child.LossyScale);
    }

    /// <summary>
    /// Equality is exact here, as quarter steps have no rounding in binary. The step stays positive
    /// even when the target is lower; the direction comes from the target's side.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0.9f, 1f, 0.25f, 1f)] // within reach: exactly on the target
    [InlineData(1f, 1f, 0.25f, 1f)]
    [InlineData(0f, -1f, 0.25f, -0.25f)]
    [InlineData(0f, 1f, 5f, 1f)]
    public void A_float_moves_towards_its_target_by_at_most_the_step(float current, float target, float step, float expected) =>
        Assert.Equal(expected, MathX.MoveTowards(current, target, step));

    [Fact]
    public void Reparenting_keeps_world_values_or_local_values_as_asked()
    {
        var world = TestWorld.Create();
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(5f, 0f, 0f);
        parent.Rotation = Rotation.Euler(0f, 90f, 0f);

        var kept = world.CreateObject("kept").Transform;
        kept.Position = new Vector3(1f, 1f, 1f);
        kept.SetParent(parent);
        AssertNear(new Vector3(1f, 1f, 1f), kept.Position);

        var local = world.CreateObject("local").Transform;
        local.Position = new Vector3(1f, 1f, 1f);
        local.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(1f, 1f, 1f), local.LocalPosition);
        // The yaw takes (1, 1, 1) to (1, 1, -1), and the parent's x of 5 makes it (6, 1, -1).
        AssertNear(new Vector3(6f, 1f, -1f), local.Position);

        // The object is already a child of this parent, so the call would close a loop in the
        // hierarchy and must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(local));
    }

    [Fact]
    public void Look_rotation_and_axis_helpers_agree()
    {
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 90f, 0f), Rotation.LookRotation(Vector3.UnitX)) < 0.01f);
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.LookRotation(Vector3.UnitY)));

        var tilted = Rotation.FromToRotation(Vector3.UnitY, Vector3.Normalize(new Vector3(1f, 1f, 0f)));
        AssertNear(Vector3.Normalize(new Vector3(1f, 1f, 0f)), Vector3.Transform(Vector3.UnitY, tilted));
        // Opposite vectors have a zero cross product and so give no axis. Any half turn about a
        // perpendicular axis will do, hence only the turned vector is checked.
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitY, Rotation.FromToRotation(Vector3.UnitY, -Vector3.UnitY)));

        Assert.Equal(90f, MathX.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        Assert.Equal(0f, MathX.Angle(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(-90f, MathX.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);

        var half = Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0f, 90f, 0f), 0.5f);
        Assert.Equal(45f, Rotation.ToEuler(half).Y, 2);
        // A fraction above 1 must stop at the end rotation: 7 gives 90°, not a turn carried on
        // past it.
        Assert.Equal(90f, Rotation.ToEuler(Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0f, 90f, 0f), 7f)).Y, 2);
    }

    /// <summary>
    /// A NaN in the actual vector makes the comparison false, so it fails the test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
