/*
 * Checks that a gravity change made between steps takes hold at once, for falling, floating and
 * sleeping bodies. Each test sets Gravity on the world's physics and compares the velocity before
 * and after a known number of 0.02 s steps. Differences are compared rather than totals, because
 * the speed gained under the earlier gravity stays with the body.
 */
using System.Numerics;

namespace TapRally.Engine.Tests.Physics;

public sealed class GravityTests
{
    [Fact]
    public void Gravity_change_acts_from_the_very_next_step()
    {
        var world = new World();
        var rb = Bodies.Ball(world, new Vector3(0f, 100f, 0f));
        var floating = Bodies.Ball(world, new Vector3(10f, 100f, 0f));
        floating.UseGravity = false;

        world.Steps(1);
        Assert.Equal(-9.81f * 0.02f, rb.Velocity.Y, 5);

        var before = rb.Velocity.Y;
        world.Physics.Gravity = new Vector3(0f, -2f, 0f);
        world.Steps(1);

        Assert.Equal(-2f * 0.02f, rb.Velocity.Y - before, 5);
        Assert.Equal(new Vector3(0f, -2f, 0f), world.Physics.Gravity);
        Assert.Equal(Vector3.Zero, floating.Velocity);
    }

    [Fact]
    public void Sleeping_body_feels_a_gravity_change()
    {
        var world = new World();
        Bodies.Ground(world);
        var rb = Bodies.Ball(world, new Vector3(0f, 0.6f, 0f));
        // Long enough (2.4 s) for the ball to land and fall asleep, which the rest of the test
        // depends on.
        world.Steps(120);
        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var rest = rb.Position.Y;

        world.Physics.Gravity = new Vector3(0f, 5f, 0f);
        world.Steps(1);

        // Woken at once; Jitter's solver spends the waking step on the resting contact, then
        // the body accelerates by the new gravity each step.
        Assert.False(rb.IsSleeping());
        var v = rb.Velocity.Y;
        world.Steps(1);
        Assert.Equal(5f * 0.02f, rb.Velocity.Y - v, 4);
        // A further 0.4 s at 5 upwards lifts it about ½ × 5 × 0.4² = 0.4, so 0.3 leaves some
        // margin.
        world.Steps(20);
        Assert.True(rb.Position.Y > rest + 0.3f);
    }

    [Fact]
    public void Lowered_gravity_lets_an_airborne_body_fall_slower_and_restoring_it_brings_it_back()
    {
        var world = new World();
        var rb = Bodies.Ball(world, new Vector3(0f, 100f, 0f));
        world.Steps(10);

        world.Physics.Gravity = new Vector3(0f, -1f, 0f);
        var v = rb.Velocity.Y;
        world.Steps(10);
        // Ten steps last 0.2 s, so the speed changes by 0.2 here and by 1.962 once normal gravity
        // is back.
        Assert.Equal(v - (1f * 0.2f), rb.Velocity.Y, 4);

        world.Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        v = rb.Velocity.Y;
        world.Steps(10);
        Assert.Equal(v - (9.81f * 0.2f), rb.Velocity.Y, 4);
    }
}
