/*
 * Checks when collision and trigger callbacks arrive, to whom, and with what details. Most tests
 * start from Drop, which sets a ball above the ground with a ContactLog on each, then step the
 * physics and compare step numbers in the logs. The recurring rule is one enter, a stay for each
 * later step in touch, and an exit held back for ContactTracker.ExitHoldSteps after the last
 * touch. Other tests cover contacts that end by removal, moved triggers and kinematic bodies, and
 * colliders on child objects.
 */
using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>A ball of radius 0.5 dropped from 1 m onto the ground; both objects log their contacts.</summary>
    private static (World World, Rigidbody Ball, ContactLog BallLog, ContactLog GroundLog, BoxCollider Ground) Drop()
    {
        var world = new World();
        var ground = Bodies.Ground(world);
        var groundLog = ground.GameObject.AddComponent<ContactLog>();
        // The ball's underside starts 0.5 m up, so it lands after about 0.32 s, or 16 steps, at
        // roughly 3 m/s. The step counts and speed limits in the tests rest on this.
        var ball = Bodies.Ball(world, new Vector3(0f, 1f, 0f));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        return (world, ball, ballLog, groundLog, ground);
    }

    /// <summary>
    /// Passes on an empty array, so callers must check by other means that there were steps at all.
    /// </summary>
    private static void AssertConsecutive(long[] steps, long from)
    {
        for (var i = 0; i < steps.Length; i++)
        {
            Assert.Equal(from + i, steps[i]);
        }
    }

    [Fact]
    public void Landing_enters_once_then_stays_every_step_while_resting_and_asleep()
    {
        var (world, ball, ballLog, groundLog, _) = Drop();

        world.Steps(150);

        Assert.Equal(["enter"], ballLog.Events.Select(e => e.Split(' ')[1]).Distinct().Take(1));
        Assert.Equal(1, ballLog.Count("enter"));
        Assert.Equal(0, ballLog.Count("exit"));
        var enter = ballLog.StepsOf("enter")[0];
        var stays = ballLog.StepsOf("stay");
        // Steps count up to 150: an enter at step 16, say, leaves stays at 17 to 150, which is
        // 134. Sleep must not interrupt them.
        Assert.Equal(150 - enter, stays.Length);
        AssertConsecutive(stays, enter + 1);
        Assert.True(ball.IsSleeping());
        // With the other object's name masked, both logs must agree in step, kind and order.
        Assert.Equal(ballLog.Events.Select(e => e.Replace("ground", "X")), groundLog.Events.Select(e => e.Replace("ball", "X")));
    }

    [Fact]
    public void Collision_tells_the_other_body_point_normal_and_relative_velocity()
    {
        var (world, ball, ballLog, groundLog, ground) = Drop();

        world.Steps(40);

        var point = ballLog.EnterPoint!.Value;
        // The normal points toward the object being told: up for the ball, down for the ground
        // below.
        Assert.True(Vector3.Distance(Vector3.UnitY, point.Normal) < 1e-3f);
        Assert.True(MathF.Abs(point.Point.Y) < 0.1f && MathF.Abs(point.Point.X) < 1e-3f);
        Assert.Same(ball.GetComponent<SphereCollider>(), point.ThisCollider);
        Assert.Same(ground, point.OtherCollider);
        Assert.True(point.Separation <= 0f);
        // Relative velocity is the other's minus one's own, so its sign flips between the two
        // logs.
        Assert.True(ballLog.EnterRelativeVelocity.Y > 2f, "the ground rises toward the falling ball");
        // The ground has no rigid body, so Rigidbody is null and Transform is that of the
        // collider's own object.
        Assert.Null(ballLog.EnterRigidbody);
        Assert.Same(ground.Transform, ballLog.EnterTransform);

        Assert.True(Vector3.Distance(-Vector3.UnitY, groundLog.EnterPoint!.Value.Normal) < 1e-3f);
        Assert.Same(ball, groundLog.EnterRigidbody);
        Assert.True(groundLog.EnterRelativeVelocity.Y < -2f);
    }

    [Fact]
    public void Leaving_exits_after_the_hold_and_landing_again_enters_again()
    {
        var (world, ball, ballLog, _, _) = Drop();
        world.Steps(60);
        // The ball is resting, so the last step done is also the last one in touch.
        var lastTouch = world.Time.FixedStepCount;

        ball.Position += new Vector3(0f, 3f, 0f);
        world.Steps(60);

        // The hold must run out first, so the exit comes one step after ExitHoldSteps steps
        // without touch.
        Assert.Equal([lastTouch + ContactTracker.ExitHoldSteps + 1], ballLog.StepsOf("exit"));
        var enters = ballLog.StepsOf("enter");
        Assert.Equal(2, enters.Length);
        // Falling back 3 m takes about 0.78 s, or 39 steps, which fits in the 60 steps and lies
        // well past 20.
        Assert.True(enters[1] > lastTouch + 20);
    }

    [Fact]
    public void Hop_shorter_than_the_hold_keeps_the_contact()
    {
        var (world, ball, ballLog, _, _) = Drop();
        world.Steps(60);
        var lifted = world.Time.FixedStepCount;

        // A fall of 0.015 m takes about 0.055 s, or 3 steps, so the ball is back before the hold
        // runs out.
        ball.Position += new Vector3(0f, 0.015f, 0f);
        world.Steps(20);

        Assert.Equal(1, ballLog.Count("enter"));
        Assert.Equal(0, ballLog.Count("exit"));
        var stays = ballLog.StepsOf("stay");
        Assert.Contains(lifted, stays);
        // The hold only delays the exit; it does not report stays for steps without touch.
        Assert.DoesNotContain(lifted + 1, stays);
        Assert.Contains(lifted + 20, stays);
    }

    [Fact]
    public void Trigger_reports_enter_stay_exit_without_touching_the_ball()
    {
        var world = new World();
        BoxCollider box = null!;
        world.Build(() =>
        {
            var go = world.CreateObject("zone");
            go.Transform.Position = new Vector3(0f, 5f, 0f);
            box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 4f, 4f);
            box.IsTrigger = true;
        });
        var zoneLog = box.GameObject.AddComponent<ContactLog>();
        var ball = Bodies.Ball(world, new Vector3(0f, 10f, 0f));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();

        world.Steps(80);

        // This is the speed of free fall over 80 steps, about -15.7 m/s, so the trigger has not
        // slowed the ball. By then it has fallen some 12.6 m, well below the zone's lower face at
        // 3 m, leaving time for the held exit.
        Assert.Equal(-9.81f * 0.02f * 80, ball.Velocity.Y, 3);
        Assert.Equal(0f, ball.Velocity.X);
        Assert.Equal(1, ballLog.Count("trigger-enter"));
        Assert.Equal(1, ballLog.Count("trigger-exit"));
        Assert.Equal(0, ballLog.Count("enter") + ballLog.Count("stay"));
        var enter = ballLog.StepsOf("trigger-enter")[0];
        var stays = ballLog.StepsOf("trigger-stay");
        AssertConsecutive(stays, enter + 1);
        Assert.Equal(stays[^1] + ContactTracker.ExitHoldSteps + 1, ballLog.StepsOf("trigger-exit")[0]);
        Assert.Equal(ballLog.Events.Select(e => e.Replace("zone", "X")), zoneLog.Events.Select(e => e.Replace("ball", "X")));
    }

    [Fact]
    public void Trigger_without_a_body_moved_by_game_code_meets_a_sleeping_body()
    {
        var (world, ball, ballLog, _, _) = Drop();
        world.Steps(120);
        Assert.True(ball.IsSleeping());
        BoxCollider sensor = null!;
        world.Build(() =>
        {
            var go = world.CreateObject("sensor");
            go.Transform.Position = new Vector3(-10f, 1f, 0f);
            sensor = go.AddComponent<BoxCollider>();
            sensor.Size = new Vector3(1f, 1f, 1f);
            sensor.IsTrigger = true;
        });
        var mover = ball.GameObject.AddComponent<Pusher>();
        mover.Body = ball;
        mover.Repeat = true;
        // 100 moves of 0.2 m take the sensor from x = -10 to 10, right through the ball at 0 and
        // far enough beyond for the exit to arrive.
        mover.Action = _ => sensor.Transform.Position += new Vector3(0.2f, 0f, 0f);

        world.Steps(100);

        Assert.Equal(1, ballLog.Count("trigger-enter"));
        Assert.Equal(1, ballLog.Count("trigger-exit"));
        Assert.True(ball.Position.Y < 0.6f, "a trigger does not push");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kinematic_box_moved_by_game_code_every_step_meets_a_ball_in_the_step_it_reaches_it(bool trigger)
    {
        var world = new World();
        var ball = Bodies.Ball(world, new Vector3(0f, 0.5f, 0f));
        // Without gravity the ball hangs still, so any speed it has at the end came from the box.
        ball.UseGravity = false;
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        Rigidbody box = null!;
        world.Build(() =>
        {
            var go = world.CreateObject("car");
            go.Transform.Position = new Vector3(-3f, 0.5f, 0f);
            box = go.AddComponent<Rigidbody>();
            box.IsKinematic = true;
            box.UseGravity = false;
            var collider = go.AddComponent<BoxCollider>();
            collider.Size = new Vector3(1f, 1f, 1f);
            collider.IsTrigger = trigger;
        });

        // Moved through its transform, 0.3 m a step, as a car's body follows its ball: it first
        // overlaps the ball in the step that puts it at x = -0.9.
        long reached = 0;
        Pusher.On(box, b =>
        {
            b.Transform.Position += new Vector3(0.3f, 0f, 0f);
            // Box and ball each reach 0.5 m from their centres, so they overlap once the box is
            // past x = -1. Six moves from -3 give -1.2, the seventh -0.9.
            if (reached == 0 && b.Transform.Position.X > -1f)
            {
                reached = world.Time.FixedStepCount;
            }
        }, repeat: true);
        world.Steps(20);

        var enter = trigger ? "trigger-enter" : "enter";
        Assert.Equal(1, ballLog.Count(enter));
        Assert.Equal(reached, ballLog.StepsOf(enter)[0]);
        // A trigger must leave the ball at rest, while a solid box must have pushed it.
        Assert.Equal(trigger, ball.Velocity == Vector3.Zero);
    }

    public static TheoryData<string, bool, bool> Removals => new()
    {
        // how the contact ends, ball told, ground told
        { "ground destroyed", true, false },
        { "ground collider disabled", true, true },
        { "ball collider disabled", true, true },
        { "ball rigid body disabled", false, false },
        { "ball object deactivated", false, true },
        { "ball destroyed", false, true },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removal_while_touching_sends_the_exit_to_what_is_still_active(string how, bool ballTold, bool groundTold)
    {
        var (world, ball, ballLog, groundLog, ground) = Drop();
        world.Steps(40);

        // The strings must match those in Removals; one that matches no case falls to the default
        // and destroys the ball.
        switch (how)
        {
            case "ground destroyed":
                ground.GameObject.Destroy();
                break;
            case "ground collider disabled":
                // Disabling the collider leaves its object active, so the ground's own log still
                // hears the exit.
                ground.Enabled = false;
                break;
            case "ball collider disabled":
                ball.GetComponent<SphereCollider>()!.Enabled = false;
                break;
            case "ball rigid body disabled":
                // Its collider becomes static and still touches the ground: no exit at all.
                ball.Enabled = false;
                break;
            case "ball object deactivated":
                ball.GameObject.SetActive(false);
                break;
            default:
                ball.GameObject.Destroy();
                break;
        }

        // Destruction happens at the end of the frame: its exit comes with the next step.
        world.Steps(2);

        // Checks the count both ways: one exit for a side that is told, none for a side that is
        // gone or still in touch.
        Assert.Equal(ballTold ? 1 : 0, ballLog.Count("exit"));
        Assert.Equal(groundTold ? 1 : 0, groundLog.Count("exit"));
    }

    [Fact]
    public void Ball_left_without_ground_wakes_and_falls()
    {
        var (world, ball, _, _, ground) = Drop();
        world.Steps(120);
        Assert.True(ball.IsSleeping());

        ground.GameObject.Destroy();
        world.Steps(30);

        Assert.False(ball.IsSleeping());
        // 30 steps are 0.6 s, a fall of over 1.6 m from the resting height of 0.5 m even if the
        // ground lasts through the first step.
        Assert.True(ball.Position.Y < -1f);
    }

    [Fact]
    public void Contacts_of_a_child_collider_reach_the_body_object_too()
    {
        var world = new World();
        Bodies.Ground(world);
        ContactLog parentLog = null!, childLog = null!;
        Rigidbody rb = null!;
        world.Build(() =>
        {
            var parent = world.CreateObject("car");
            parent.Transform.Position = new Vector3(0f, 1f, 0f);
            rb = parent.AddComponent<Rigidbody>();
            parentLog = parent.AddComponent<ContactLog>();
            var child = world.CreateObject("hull", parent.Transform);
            child.AddComponent<BoxCollider>();
            childLog = child.AddComponent<ContactLog>();
        });
        var groundLog = world.Find("ground")!.AddComponent<ContactLog>();

        world.Steps(40);

        Assert.Equal(1, parentLog.Count("enter"));
        Assert.Equal(1, childLog.Count("enter"));
        // The child's collider belongs to the parent's body, so both objects hear the same events
        // in the same order.
        Assert.Equal(parentLog.Events, childLog.Events);
        // The ground sees the child as the collider, but the parent as both the rigid body and the
        // transform.
        Assert.Equal("hull", groundLog.Events[0].Split(' ')[2]);
        Assert.Same(rb, groundLog.EnterRigidbody);
        Assert.Same(rb.Transform, groundLog.EnterTransform);
    }

    [Fact]
    public void Disabled_behaviours_get_no_contacts()
    {
        var (world, _, ballLog, _, _) = Drop();
        // Only the log is switched off; the ball still falls and lands, so an empty list shows
        // that disabled behaviours are skipped.
        ballLog.Enabled = false;

        world.Steps(40);

        Assert.Empty(ballLog.Events);
    }
}
