/*
 * Runs a ball against static grid meshes in a stepped world and checks where it ends up, how fast
 * it moves and which contact events were logged. Each test builds its own world, places mesh and
 * ball, and steps at the default 0.02 s. The grids are flat and centred on their own origin, so
 * the expected heights and edges follow from the mesh's transform and size.
 */
using System.Numerics;

namespace TapRally.Engine.Tests.Physics;

/// <summary>A ball on a mesh collider placed, turned, mirrored, ending, sensing or moving.</summary>
public sealed class SphereOnMeshTests
{
    /// <summary>
    /// Position, Euler angles and scale. The negative x scale reverses the winding of the
    /// triangles, yet the ball must still be held on the upper side.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Placements => new()
    {
        { "lifted and turned", new Vector3(3f, 2f, -1f), new Vector3(0f, 30f, 0f), Vector3.One },
        { "tilted", Vector3.Zero, new Vector3(20f, 0f, 0f), Vector3.One },
        { "mirrored", new Vector3(0f, 1f, 0f), Vector3.Zero, new Vector3(-1f, 1f, 1f) },
        { "scaled", Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(2f, 1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Ball_rests_or_rolls_on_the_placed_surface(string placement, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var world = new World();
        var mesh = Bodies.StaticMesh(world, TestMeshes.Grid(20, 20), placement);
        mesh.Transform.Position = position;
        mesh.Transform.EulerAngles = euler;
        mesh.Transform.LocalScale = scale;
        var up = mesh.Transform.Up;
        // The grid passes through its own origin, so the position is a point of the plane whatever
        // the turn or scale, and heights can be measured from it along up.
        var ball = Bodies.Ball(world, position + (up * 0.6f));

        world.Steps(60);

        // The centre stays a radius off the plane, as the ball settles or rolls down the slope.
        var height = Vector3.Dot(ball.Position - position, up);
        Assert.InRange(height, 0.48f, 0.51f);
        Assert.True(Vector3.Dot(ball.Velocity, up) < 0.05f, $"{placement}: {ball.Velocity}");
    }

    [Fact]
    public void Ball_rolls_off_the_border_of_a_mesh_without_a_kick()
    {
        var world = new World();
        Bodies.StaticMesh(world, TestMeshes.Grid(10, 10));
        var ball = Bodies.Ball(world, new Vector3(0f, 0.5f, 0f));
        ball.Velocity = new Vector3(6f, 0f, 0f);
        var highest = float.MinValue;

        // Stepped singly so that a brief hop is caught. The border is at x = 5, reached after
        // about 0.83 s of the 2 s.
        for (var i = 0; i < 100; i++)
        {
            world.Steps(1);
            highest = MathF.Max(highest, ball.Position.Y);
        }

        // Over the border edge the contact turns with the ball and lets it drop, never lifting it.
        Assert.True(highest < 0.51f, $"{highest}");
        Assert.True(ball.Position.Y < -1f, $"{ball.Position}");
        Assert.True(ball.Position.X > 5f, $"{ball.Position}");
    }

    [Fact]
    public void Trigger_mesh_reports_the_ball_passing_through()
    {
        var world = new World();
        var sensor = Bodies.StaticMesh(world, TestMeshes.Grid(6, 6), "sensor");
        sensor.IsTrigger = true;
        var log = sensor.GameObject.AddComponent<ContactLog>();
        var ball = Bodies.Ball(world, new Vector3(0.3f, 2f, 0.2f));

        world.Steps(60);

        // Free fall over 60 steps is about 7.2 m, from 2 to about -5.2, so even a slight hold by
        // the mesh would fail this.
        Assert.True(ball.Position.Y < -5f, $"{ball.Position}");
        Assert.Equal(1, log.Count("trigger-enter"));
        Assert.Equal(1, log.Count("trigger-exit"));
        Assert.Equal(0, log.Count("enter"));
    }

    [Fact]
    public void Mesh_moved_by_its_object_lifts_the_ball_resting_on_it()
    {
        var world = new World();
        var lift = Bodies.StaticMesh(world, TestMeshes.Grid(6, 6), "lift");
        var ball = Bodies.Ball(world, new Vector3(0.3f, 0.5f, 0.2f));
        world.Steps(10);

        for (var i = 0; i < 50; i++)
        {
            // Fifty moves of 0.02 m, one before each step, raise the mesh 1 m in all, taking the
            // ball's centre from 0.5 to 1.5.
            lift.Transform.Position += new Vector3(0f, 0.02f, 0f);
            world.Steps(1);
        }

        Assert.InRange(ball.Position.Y, 1.45f, 1.55f);
        Assert.InRange(ball.Position.X, 0.25f, 0.35f);
    }
}
