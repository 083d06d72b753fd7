/*
 * Checks that collision between a chosen pair of colliders can be switched off and on while the
 * world runs, for solid contacts and for triggers. ContactLog components record the callbacks, and
 * the tests count them alongside the ball's position. Ignoring applies to the pair only: other
 * colliders still notice the ball, and raycasts still hit the ignored trigger.
 */
using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

public sealed class IgnoreCollisionTests
{
    [Theory]
    [InlineData("box ground")]
    [InlineData("mesh ground")]
    public void An_ignored_pair_passes_through_and_their_contact_ends(string ground)
    {
        var world = new World();
        Collider floor = ground == "box ground" ? Bodies.Ground(world) : Bodies.StaticMesh(world, TestMeshes.Grid(10, 10));
        // Placed at its resting height, so the contact begins without a bounce that could log a
        // second enter.
        var ball = Bodies.Ball(world, new Vector3(0.3f, 0.5f, 0.2f));
        var log = ball.GameObject.AddComponent<ContactLog>();
        world.Steps(20);
        Assert.Equal(1, log.Count("enter"));

        PhysicsWorld.IgnoreCollision(ball.GetComponent<SphereCollider>()!, floor);
        // 30 steps are 0.6 s of free fall, about ½ × 9.81 × 0.6² = 1.8, which takes the ball from
        // 0.5 to well below -1.
        world.Steps(30);

        Assert.True(ball.Position.Y < -1f, $"{ball.Position}");
        Assert.Equal(1, log.Count("exit"));

        // Meeting again: the floor stops the ball once more when the pair is no longer ignored.
        PhysicsWorld.IgnoreCollision(ball.GetComponent<SphereCollider>()!, floor, ignore: false);
        ball.Position = new Vector3(0.3f, 0.6f, 0.2f);
        // Clears the speed gained in the fall, nearly 6 downwards, so the ball drops gently from
        // 0.6.
        ball.Velocity = Vector3.Zero;
        world.Steps(30);
        Assert.InRange(ball.Position.Y, 0.45f, 0.52f);
        // The count runs over the whole test: one enter before the pair was ignored and one after.
        Assert.Equal(2, log.Count("enter"));
    }

    [Fact]
    public void An_ignored_trigger_reports_nothing_of_the_ball_inside_it_while_others_still_see_it()
    {
        var world = new World();
        Bodies.Ground(world);
        var ball = Bodies.Ball(world, new Vector3(0f, 0.5f, 0f));
        BoxCollider ignoring = null!;
        BoxCollider watching = null!;
        world.Build(() =>
        {
            ignoring = world.CreateObject("ignoring").AddComponent<BoxCollider>();
            ignoring.Size = new Vector3(4f, 4f, 4f);
            ignoring.IsTrigger = true;
            watching = world.CreateObject("watching").AddComponent<BoxCollider>();
            watching.Size = new Vector3(3f, 3f, 3f);
            watching.IsTrigger = true;
            // Ignored before the first step with the triggers present, so no enter can be logged
            // beforehand.
            PhysicsWorld.IgnoreCollision(ignoring, ball.GetComponent<SphereCollider>()!);
        });
        var ignored = ignoring.GameObject.AddComponent<ContactLog>();
        var seen = watching.GameObject.AddComponent<ContactLog>();

        world.Steps(20);

        Assert.Empty(ignored.Events);
        Assert.Equal(1, seen.Count("trigger-enter"));
        // Rays still see it: its top (y = 2) is above the other trigger's.
        Assert.True(world.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal(ignoring.GameObject, hit.Collider.GameObject);
        // The ray starts at y = 3 and the 4-high box centred on the origin tops out at y = 2,
        // hence 1.
        Assert.Equal(1f, hit.Distance, 3);
    }
}
