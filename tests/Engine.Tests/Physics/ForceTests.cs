/*
 * Checks how forces, torques, drag, speed limits and body flags turn into velocity over single
 * fixed steps. FloatingBall supplies a body with gravity and angular drag switched off, so that
 * the change measured comes from the push alone. Pushes go through Pusher, which runs them inside
 * FixedUpdate during the next step; nothing has changed until the world is stepped. Expected
 * values are worked out by hand from mass, inertia and Dt.
 */
using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

public sealed class ForceTests
{
    /// <summary>
    /// Must equal the world's fixed step, since the expected results are scaled by it.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>A weightless ball of radius 0.5 in empty space (inertia 0.1 × mass about every axis).</summary>
    private static (World World, Rigidbody Body) FloatingBall(float mass)
    {
        var world = new World();
        var rb = Bodies.Ball(world, new Vector3(0f, 10f, 0f), mass: mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        // Set high to keep the cap out of the torque cases: an impulse of length 6.7 on inertia
        // 0.1 gives about 67 rad/s.
        rb.MaxAngularVelocity = 1000f;
        return (world, rb);
    }

    /// <summary>
    /// Crosses each force mode with two masses and with force or torque, four cases per mode. With
    /// mass 1 alone, modes that divide by mass would look the same as those that do not.
    /// </summary>
    public static TheoryData<ForceMode, float, bool> Modes()
    {
        var data = new TheoryData<ForceMode, float, bool>();
        foreach (var mode in Enum.GetValues<ForceMode>())
        {
            foreach (var mass in new[] { 1f, 4f })
            {
                data.Add(mode, mass, false);
                data.Add(mode, mass, true);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Push_in_fixed_update_changes_velocity_in_that_step_by_the_expected_amount(ForceMode mode, float mass, bool torque)
    {
        var (world, rb) = FloatingBall(mass);
        var push = new Vector3(3f, 0f, -6f);
        Pusher.On(rb, b =>
        {
            if (torque)
            {
                b.AddTorque(push, mode);
            }
            else
            {
                b.AddForce(push, mode);
            }
        });

        world.Steps(1);

        // Torque divides by inertia where force divides by mass. For Force as a torque on mass 4:
        // (3, 0, -6) / 0.4 × 0.02 = (0.15, 0, -0.3).
        var inertia = torque ? 0.1f * mass : mass;
        var expected = mode switch
        {
            ForceMode.Force => push / inertia * Dt,
            ForceMode.Acceleration => push * Dt,
            ForceMode.Impulse => push / inertia,
            _ => push,
        };
        var actual = torque ? rb.AngularVelocity : rb.Velocity;
        // The tolerance is relative, because expected lengths run from about 0.03 to 67 across the
        // cases.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f * expected.Length(), $"{expected} vs {actual}");
        // A push through the centre must not spin the ball, nor a torque move it; the comparison
        // is exact.
        Assert.Equal(Vector3.Zero, torque ? rb.Velocity : rb.AngularVelocity);

        // Spent: the next step adds nothing.
        world.Steps(1);
        Assert.True(Vector3.Distance(expected, torque ? rb.AngularVelocity : rb.Velocity) < 1e-4f * expected.Length());
    }

    [Fact]
    public void Force_acts_on_the_velocity_set_in_the_same_fixed_update()
    {
        var (world, rb) = FloatingBall(2f);
        Pusher.On(rb, b =>
        {
            // The force comes before the assignment on purpose: were it added to the velocity at
            // once, the assignment would wipe it out. It survives, giving z = 5 × 0.02 = 0.1.
            b.AddForce(new Vector3(0f, 0f, 5f), ForceMode.Acceleration);
            b.Velocity = new Vector3(10f, 0f, 0f);
        });

        world.Steps(1);

        Assert.Equal(new Vector3(10f, 0f, 5f * Dt), rb.Velocity);
        // The new velocity also moves the body within the same step: 10 × 0.02 = 0.2.
        Assert.Equal(10f * Dt, rb.Position.X, 5);
    }

    [Fact]
    public void Force_at_a_point_off_the_centre_also_turns_the_body()
    {
        var (world, rb) = FloatingBall(1f);
        Pusher.On(rb, b => b.AddForceAtPosition(new Vector3(0f, 0f, 1f), b.Position + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse));

        world.Steps(1);

        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), rb.Velocity) < 1e-5f);

        // τ = r × J = (0.5, 0, 0) × (0, 0, 1) = (0, −0.5, 0); ω = τ / 0.1.
        Assert.True(Vector3.Distance(new Vector3(0f, -5f, 0f), rb.AngularVelocity) < 1e-4f, $"{rb.AngularVelocity}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Drag_divides_the_velocity_by_one_plus_drag_times_step_each_step(float drag)
    {
        var (world, rb) = FloatingBall(1f);
        rb.Drag = drag;
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 4f, 0f);

        world.Steps(10);

        // With drag 0.5 a step divides by 1.01, so ten steps leave about 0.905 and 10 becomes
        // 9.05. Drag 0 gives a factor of 1, so nothing is lost.
        var factor = MathF.Pow(1f / (1f + (drag * Dt)), 10);
        Assert.Equal(10f * factor, rb.Velocity.X, 4);
        Assert.Equal(4f * factor, rb.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Angular_speed_is_capped()
    {
        var (world, rb) = FloatingBall(1f);
        rb.MaxAngularVelocity = 7f;
        // Asks for 50 rad/s in one step, well above the limit of 7, so the result must sit on the
        // limit itself.
        Pusher.On(rb, b => b.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.VelocityChange));

        world.Steps(1);

        Assert.Equal(7f, rb.AngularVelocity.Length(), 4);
    }

    [Fact]
    public void Frozen_and_kinematic_bodies_ignore_what_they_cannot_take()
    {
        var (world, rb) = FloatingBall(1f);
        rb.FreezeRotation = true;
        var kinematic = Bodies.Ball(world, new Vector3(5f, 10f, 0f));
        kinematic.IsKinematic = true;
        kinematic.Velocity = new Vector3(1f, 0f, 0f);
        Pusher.On(rb, b => b.AddTorque(Vector3.UnitY, ForceMode.VelocityChange), repeat: true);
        // A kinematic body ignores this push and gravity but still moves by its own velocity: 5 +
        // 1 × 10 × 0.02 = 5.2 in x, with y unchanged.
        Pusher.On(kinematic, b => b.AddForce(Vector3.UnitY * 100f, ForceMode.VelocityChange), repeat: true);

        world.Steps(10);

        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(new Vector3(1f, 0f, 0f), kinematic.Velocity);
        Assert.Equal(5.2f, kinematic.Position.X, 4);
        Assert.Equal(10f, kinematic.Position.Y);
    }
}
