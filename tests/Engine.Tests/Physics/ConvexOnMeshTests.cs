/*
 * Checks how box-shaped convex hulls behave on a flat static triangle mesh: resting, landing at
 * high speed, and sliding across its inner edges. The tests make a fresh world, lay a grid mesh as
 * the floor, add one body through Crate, step the world and then read the body's state. Resting
 * heights follow from the box size, because the body's position is its centre and the floor lies
 * at y = 0.
 */
using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

/// <summary>A convex body (a crate's hull) on a static triangle mesh.</summary>
public sealed class ConvexOnMeshTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(0f, 8f)]
    public void Crate_dropped_on_a_mesh_comes_to_rest_on_its_face(float yaw, float height)
    {
        var world = new World();
        Bodies.StaticMesh(world, TestMeshes.Grid(20, 20));
        var crate = Crate(world, new Vector3(0.3f, height, 0.2f), yaw, new Vector3(1f, 2f, 1f));

        world.Steps(250);

        // The box is 2 high, so its centre rests near y = 1; the band leaves more room for sinking
        // in than for hovering.
        Assert.InRange(crate.Position.Y, 0.97f, 1.01f);
        Assert.True(crate.Velocity.Length() < 0.05f, $"{crate.Position} {crate.Velocity} {crate.AngularVelocity}");
        Assert.True(crate.IsSleeping(), $"{crate.Position} {crate.Velocity}");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void Thin_plate_thrown_down_fast_lands_on_a_mesh_of_no_thickness(float speed)
    {
        var world = new World();
        Bodies.StaticMesh(world, TestMeshes.Grid(20, 20));
        var plate = Crate(world, new Vector3(0.3f, 3f, 0.2f), 0f, new Vector3(2f, 0.1f, 2f));
        // At 60 the plate covers 60 × 0.02 = 1.2 per step, twelve times its 0.1 thickness, so a
        // check of end positions alone could skip the floor. Landed, its centre is near 0.05.
        plate.Velocity = new Vector3(0f, -speed, 0f);

        world.Steps(150);

        Assert.InRange(plate.Position.Y, 0.03f, 0.06f);
    }

    [Fact]
    public void Crate_slides_over_internal_edges_without_catching()
    {
        var world = new World();
        Bodies.StaticMesh(world, TestMeshes.Grid(40, 10));
        var crate = Crate(world, new Vector3(-15f, 0.3f, 0.2f), 0f, new Vector3(2f, 0.5f, 2f));
        // Lets the crate drop from 0.3 to its resting 0.25 first, so that the landing is not
        // measured as lift or tilt.
        world.Steps(30);
        crate.Velocity = new Vector3(8f, 0f, 0f);
        var lift = 0f;
        var tilt = 0f;

        for (var i = 0; i < 60; i++)
        {
            world.Steps(1);
            // Peaks are taken step by step, since a brief hop could be over by the last step.
            lift = MathF.Max(lift, crate.Velocity.Y);
            tilt = MathF.Max(tilt, MathF.Abs(crate.AngularVelocity.Z));
        }

        // Friction slows it evenly; an edge it caught on would flip or lift it.
        Assert.True(lift < 0.2f, $"lift {lift}");
        Assert.True(tilt < 1f, $"tilt {tilt}");
        Assert.InRange(crate.Position.Y, 0.22f, 0.26f);
        Assert.True(crate.Position.X > -13f, $"{crate.Position}");
    }

    private static Rigidbody Crate(World world, Vector3 position, float yaw, Vector3 size)
    {
        // Assigned inside the callback, so the return depends on Build having run it.
        Rigidbody rb = null!;
        world.Build(() =>
        {
            var go = world.CreateObject("crate");
            go.Transform.Position = position;
            go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            var mesh = go.AddComponent<MeshCollider>();
            mesh.Mesh = TestMeshes.Box(size);
            mesh.Convex = true;
            rb = go.AddComponent<Rigidbody>();
        });
        return rb;
    }
}
