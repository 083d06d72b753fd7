/*
 * Checks how a Rigidbody moves and how it stays in step with its Transform, its colliders and the
 * Jitter body beneath it. Each test sets up a fresh World, through the Bodies helpers or a Build
 * callback, sets velocities or flags, advances with world.Steps and compares poses and velocities.
 * The expected numbers rest on a physics step of 0.02 s, so 50 steps are one second. Gravity is
 * switched off where an exact path or velocity matters.
 */
using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void Transform_follows_the_body_after_every_step()
    {
        var world = new World();
        var rb = Bodies.Ball(world, new Vector3(1f, 50f, 2f));
        rb.Velocity = new Vector3(3f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 1f, 0f);

        for (var i = 0; i < 5; i++)
        {
            // Stepping one at a time checks the write-back after each step, not just at the end.
            // Position must match exactly; rotation is compared through the dot product, which is
            // close to 1 when two unit quaternions agree.
            world.Steps(1);
            Assert.Equal(rb.Position, rb.Transform.Position);
            Assert.True(Quaternion.Dot(rb.Rotation, rb.Transform.Rotation) > 0.99999f);
        }

        // Five steps of 0.02 s at 3 m/s add 0.3 m. Gravity is on, so for the height it is enough
        // that it fell.
        Assert.Equal(1f + (3f * 0.1f), rb.Position.X, 4);
        Assert.True(rb.Position.Y < 50f);
    }

    [Fact]
    public void Moving_the_object_from_game_code_teleports_the_body_and_keeps_its_velocity()
    {
        var world = new World();
        var rb = Bodies.Ball(world, new Vector3(0f, 50f, 0f));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        world.Steps(1);

        // The first step has already carried the ball to x = 0.02. The next must start from the
        // new place and still apply the velocity, giving 100.02; if the move were lost, the ball
        // would be at 0.04.
        rb.Transform.Position = new Vector3(100f, 5f, 0f);
        world.Steps(1);

        Assert.Equal(100f + 0.02f, rb.Position.X, 4);
        Assert.Equal(5f, rb.Position.Y);
        Assert.Equal(new Vector3(1f, 0f, 0f), rb.Velocity);
    }

    [Fact]
    public void Child_body_of_a_moved_parent_is_not_teleported_by_its_own_write_back()
    {
        var world = new World();
        Rigidbody rb = null!;
        world.Build(() =>
        {
            var parent = world.CreateObject("parent");
            parent.Transform.Position = new Vector3(10f, 0f, 0f);
            // With a parent that is moved and turned by 37°, the body's world pose has to pass
            // through the parent's frame when written to the child, and can come back slightly
            // rounded. That difference must not count as a move by game code. Over 50 steps at 2
            // m/s the body should cover exactly its 2 m with its velocity untouched.
            parent.Transform.Rotation = Rotation.Euler(0f, 37f, 0f);
            var child = world.CreateObject("child", parent.Transform);
            child.Transform.LocalPosition = new Vector3(0f, 50f, 0f);
            rb = child.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            child.AddComponent<SphereCollider>();
        });
        rb.Velocity = new Vector3(0f, 0f, 2f);

        world.Steps(50);

        Assert.Equal(2f, rb.Position.Z, 3);
        Assert.Equal(new Vector3(0f, 0f, 2f), rb.Velocity);
    }

    [Fact]
    public void Interpolated_pose_blends_the_last_two_steps_or_runs_ahead()
    {
        // Frames of 0.01 s: every other frame runs a physics step.
        var world = new World();
        var rb = Bodies.Ball(world, Vector3.Zero);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        // The first frame runs one step, from x = 0 to 0.2. The second adds 0.01 s, half a step,
        // which is too little for another and leaves the factor at 0.5.
        world.Step(0.02);
        world.Step(0.01);

        // The mode is switched with no step in between, so all three readings describe the same
        // moment: the last step's 0.2, halfway from 0 to 0.2 is 0.1, and 0.2 plus 0.01 s at 10 m/s
        // is 0.3.
        rb.Interpolation = RigidbodyInterpolation.None;
        rb.GetInterpolatedPose(out var none, out _);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.GetInterpolatedPose(out var between, out _);
        rb.Interpolation = RigidbodyInterpolation.Extrapolate;
        rb.GetInterpolatedPose(out var ahead, out _);

        Assert.Equal(0.5f, world.Physics.InterpolationFactor, 4);
        Assert.Equal(0.2f, none.X, 4);
        Assert.Equal(0.1f, between.X, 4);
        Assert.Equal(0.3f, ahead.X, 4);
    }

    [Fact]
    public void Body_of_several_colliders_balances_on_their_volume_weighted_centre()
    {
        var world = new World();
        Rigidbody rb = null!;
        world.Build(() =>
        {
            var go = world.CreateObject("dumbbell");
            go.Transform.Position = new Vector3(0f, 10f, 0f);
            rb = go.AddComponent<Rigidbody>();
            rb.Mass = 5f;
            var big = go.AddComponent<SphereCollider>();
            big.Radius = 1f;
            var smallObject = world.CreateObject("small", go.Transform);
            smallObject.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            smallObject.AddComponent<SphereCollider>().Radius = 0.5f;
            var trigger = world.CreateObject("sensor", go.Transform);
            trigger.Transform.LocalPosition = new Vector3(-10f, 0f, 0f);
            var sensor = trigger.AddComponent<BoxCollider>();
            sensor.IsTrigger = true;
        });

        // Volumes 1 : 1/8 at x = 0 and x = 3; the trigger weighs nothing.
        Assert.Equal(3f / 9f, rb.CenterOfMass.X, 4);
        Assert.Equal(10f, rb.WorldCenterOfMass.Y, 4);

        // Pushing through the centre of mass moves without turning.
        rb.UseGravity = false;
        Pusher.On(rb, b => b.AddForceAtPosition(Vector3.UnitZ, b.WorldCenterOfMass, ForceMode.Impulse));
        world.Steps(1);
        // An impulse of 1 on a mass of 5 gives 0.2 m/s. Applied at the centre of mass it has no
        // lever arm, so no spin may appear.
        Assert.Equal(0.2f, rb.Velocity.Z, 4);
        Assert.True(rb.AngularVelocity.Length() < 1e-5f);

        // A centre set by hand replaces the computed one until ResetCenterOfMass derives it from
        // the colliders again.
        rb.CenterOfMass = Vector3.Zero;
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        rb.ResetCenterOfMass();
        Assert.Equal(3f / 9f, rb.CenterOfMass.X, 4);
    }

    [Fact]
    public void Convex_mesh_body_falls_and_rests_on_its_face()
    {
        var world = new World();
        Bodies.Ground(world);
        Rigidbody rb = null!;
        world.Build(() =>
        {
            var go = world.CreateObject("crate");
            go.Transform.Position = new Vector3(0f, 3f, 0f);
            var mesh = go.AddComponent<MeshCollider>();
            mesh.Mesh = TestMeshes.Box(new Vector3(1f, 2f, 1f));
            mesh.Convex = true;
            rb = go.AddComponent<Rigidbody>();
        });

        // Three seconds, enough to drop 2 m and settle. The box is 2 m tall, so standing on its
        // face its centre rests at 1; lying on a side it would be at 0.5.
        world.Steps(150);

        Assert.Equal(1f, rb.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f, $"{rb.Position} {rb.Velocity} {rb.AngularVelocity} {rb.IsSleeping()}");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(40f)]
    [InlineData(80f)]
    [InlineData(200f)]
    public void Fast_falling_ball_lands_on_a_mesh_of_no_thickness(float speed)
    {
        var world = new World();
        // At 200 m/s the ball covers 4 m in a step, more than its 3 m starting height plus its
        // diameter, so a check at the step's end positions alone would find it already past the
        // surface.
        var road = Bodies.StaticMesh(world, TestMeshes.Grid(20, 20));
        // Attached to the road before the first step, so that it sees the landing. One enter and
        // no exit mean that the ball touched down once and did not bounce off or fall through.
        var log = road.GameObject.AddComponent<ContactLog>();
        var rb = Bodies.Ball(world, new Vector3(0.3f, 3f, 0.2f));
        rb.Velocity = new Vector3(0f, -speed, 0f);

        world.Steps(100);

        Assert.InRange(rb.Position.Y, 0.45f, 0.51f);
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
    }

    [Fact]
    public void Kinematic_body_moves_at_its_velocity_and_pushes_others_aside()
    {
        var world = new World();
        Bodies.Ground(world);
        var ball = Bodies.Ball(world, new Vector3(0f, 0.5f, 0f));
        Rigidbody pusher = null!;
        world.Build(() =>
        {
            var go = world.CreateObject("plough");
            go.Transform.Position = new Vector3(-3f, 0.5f, 0f);
            pusher = go.AddComponent<Rigidbody>();
            pusher.IsKinematic = true;
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 4f);
        });
        pusher.Velocity = new Vector3(2f, 0f, 0f);

        world.Steps(150);

        // 150 steps at 2 m/s make 6 m. The height must stay exactly 0.5, as neither gravity nor
        // the contact with ground and ball may move a kinematic body.
        Assert.Equal(-3f + 6f, pusher.Position.X, 3);
        Assert.Equal(0.5f, pusher.Position.Y);
        // Half the plough (0.5) plus the ball's radius (0.5) puts a touching ball 1 m ahead; 0.9
        // leaves room for slight overlap.
        Assert.True(ball.Position.X > pusher.Position.X + 0.9f, $"ball at {ball.Position.X}, plough at {pusher.Position.X}");
    }

    [Fact]
    public void Disabled_body_leaves_its_collider_static_where_it_was()
    {
        var world = new World();
        var rb = Bodies.Ball(world, new Vector3(0f, 10f, 0f));
        world.Steps(10);
        var velocity = rb.Velocity;
        var stop = rb.Position;

        // The ball has been falling for ten steps, so staying at "stop" differs from going back to
        // its starting height. The collider remains in the world without a body, and the ray finds
        // its top 0.5 above the centre.
        rb.Enabled = false;
        world.Steps(10);

        Assert.Equal(stop, rb.Transform.Position);
        Assert.Null(rb.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.True(world.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit, 30f));
        Assert.Equal(20f - stop.Y - 0.5f, hit.Distance, 3);

        // Enabling brings back the exact velocity from before, not zero, and ties the collider to
        // the body again.
        rb.Enabled = true;
        Assert.Equal(velocity, rb.Velocity);
        Assert.Same(rb, rb.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    /// <summary>
    /// Orientations as the simulation leaves them (not quite of unit length), at which the turned
    /// zero offset of a centred ball is a rounding off zero or -0, on a position with a -0 part.
    /// </summary>
    [Theory]
    [InlineData(0.6129352f, 0.11514032f, -0.22186671f, 0.74955213f, 0f)]
    [InlineData(0.6129352f, 0.11514032f, -0.22186671f, 0.74955213f, 0.25f)]
    [InlineData(-0.3f, 0.5f, 0.1f, -0.8062258f, 0f)]
    [InlineData(0f, 0.70710677f, 0f, 0.70710677f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0.25f)]
    public void Position_is_the_body_centre_less_its_turned_centre_of_mass_to_the_bit(float x, float y, float z, float w, float offset)
    {
        var world = new World();
        var rb = Bodies.Ball(world, Vector3.Zero);
        rb.CenterOfMass = new Vector3(offset, -offset, 2f * offset);
        // Brings the centre of mass set above into the simulation before Body and its Jitter body
        // are read. The pose is then written straight to Jitter, past the Rigidbody's own setters,
        // as a simulation step would leave it.
        world.Physics.Flush();
        var jitter = rb.Body!.Jitter!;
        jitter.Position = new Vector3(5.151779f, 0.49000022f, -0f);
        jitter.Orientation = new Quaternion(x, y, z, w);

        Quaternion orientation = jitter.Orientation;
        var expected = (Vector3)jitter.Position - Vector3.Transform(rb.Body.CenterOfMass, orientation);

        Assert.Equal(Bits(expected), Bits(rb.Position));

        // Compares raw bits because 0 and −0 are equal as floats but differ in their sign bit, and
        // the test demands the same sign of zero too.
        static (int, int, int) Bits(Vector3 v) =>
            (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setting_the_velocity_of_an_awake_body_keeps_its_spin_unless_rotation_is_frozen(bool frozen)
    {
        var world = new World();
        var rb = Bodies.Ball(world, new Vector3(0f, 50f, 0f));
        rb.UseGravity = false;
        rb.AngularVelocity = new Vector3(0.3f, 2f, -1f);
        world.Steps(1);
        rb.FreezeRotation = frozen;
        // Read after the step and the freeze, just before the velocity is set, so any change found
        // below comes from the velocity setter. When rotation is frozen the expected spin is zero
        // and this value is not used.
        var spin = rb.AngularVelocity;

        rb.Velocity = new Vector3(1f, 2f, 3f);

        Assert.False(rb.IsSleeping());
        Assert.Equal(new Vector3(1f, 2f, 3f), rb.Velocity);
        Assert.Equal(frozen ? Vector3.Zero : spin, rb.AngularVelocity);
    }
}
