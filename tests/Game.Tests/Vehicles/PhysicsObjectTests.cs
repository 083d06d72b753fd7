/*
 * Checks what PhysicsObject does to its own collider and body at creation, and what Hit does to
 * its motion and its layer. Most tests call Hit directly on a cone that floats, so that the push
 * alone changes its velocity; the last lets a driven car make the contact. Hit draws its angles
 * and forces from the world's random numbers, so the fixed seed lets a second generator foretell
 * the push.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Vehicles;

public class PhysicsObjectTests
{
    private const float ConeMass = 2f;

    /// <summary>
    /// The seed must match the one given to the replica generator in the test of the push.
    /// </summary>
    private readonly World _world = TestCars.CreateWorld(seed: 3);

    [Fact]
    public void At_creation_the_mesh_collider_turns_convex_and_a_body_is_added_that_extrapolates()
    {
        var cone = Cone(Vector3.Zero);

        Assert.True(cone.GetComponent<MeshCollider>()!.Convex);
        Assert.Equal(RigidbodyInterpolation.Extrapolate, cone.GetComponent<Rigidbody>()!.Interpolation);
    }

    [Fact]
    public void A_hit_with_no_velocity_pushes_nothing_but_still_moves_the_object_out_of_the_rays()
    {
        var cone = Cone(new Vector3(0f, 5f, 0f));
        _world.Step(TestCars.Frame);

        cone.Hit(Vector3.Zero);
        _world.Step(TestCars.Frame);

        var body = cone.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Equal(PhysicsWorld.IgnoreRaycastLayer, cone.GameObject.Layer);
        // The ray runs from y = 10 down to −10, straight through the cone at y = 5, and there is
        // no ground in this test, so only the changed layer makes it miss.
        Assert.False(_world.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void A_hit_pushes_along_the_velocity_turned_by_the_drawn_angles_with_the_drawn_force_then_spins_it()
    {
        var cone = Cone(new Vector3(0f, 5f, 0f));
        _world.Step(TestCars.Frame);
        var velocity = new Vector3(0f, 0f, 20f);

        // The draws: yaw, then pitch, in [-15, 14] degrees; force, then torque factor, in [30, 59].
        var replica = new WorldRandom(3);
        // The replica has to draw in the same order as Hit, and nothing may draw from the world
        // before Hit does, or the numbers no longer match.
        var yaw = replica.Range(-15, 15);
        var pitch = replica.Range(-15, 15);
        var force = replica.Range(30, 60);
        // Yaw about the world's up turns the velocity first, pitch about the world's x second;
        // swapping them gives another direction.
        var turned = Rotation.AngleAxis(pitch, Vector3.UnitX).Rotate(Rotation.AngleAxis(yaw, Vector3.UnitY).Rotate(velocity));

        cone.Hit(velocity);
        _world.Step(TestCars.Frame);

        // A force over one step: dv = F / m × dt.
        var expected = turned * force / ConeMass * TestCars.Step;
        var body = cone.GetComponent<Rigidbody>()!;
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"velocity {body.Velocity}, expected {expected}");
        Assert.NotEqual(Vector3.Zero, body.AngularVelocity);
        Assert.Equal(PhysicsWorld.IgnoreRaycastLayer, cone.GameObject.Layer);
    }

    [Fact]
    public void A_car_that_drives_into_an_object_knocks_it_away()
    {
        TestCars.FlatGround(_world);
        var car = TestCars.Create<Vehicle>(_world, new Vector3(0f, TestCars.BallRadius, 0f), configure: c => c.accelerate = KeyCode.W);
        // The block's base is 0.4 below its centre, so at this height it stands on the ground.
        var cone = Cone(new Vector3(0f, 0.4f, 12f), floating: false);
        _world.InputFeed.PressKey(KeyCode.W);

        _world.Step(100, TestCars.Frame);

        Assert.Equal(PhysicsWorld.IgnoreRaycastLayer, cone.GameObject.Layer);
        // It started at 12, so it was pushed at least 2 further on; the car then has to pass the
        // spot where it stood.
        Assert.True(cone.Transform.Position.Z > 14f, $"the cone is at {cone.Transform.Position}");
        Assert.True(car.Transform.Position.Z > 12f);
    }

    /// <summary>A cone-like block (a square pyramid, 0.8 high) on a mesh collider; a floating one feels no gravity or drag.</summary>
    private PhysicsObject Cone(Vector3 position, bool floating = true)
    {
        PhysicsObject? cone = null;
        _world.Build(() =>
        {
            var go = _world.CreateObject("cone");
            go.Transform.Position = position;
            var mesh = new Mesh("cone")
            {
                Vertices =
                [
                    new(-0.3f, -0.4f, -0.3f), new(0.3f, -0.4f, -0.3f), new(0.3f, -0.4f, 0.3f), new(-0.3f, -0.4f, 0.3f),
                    new(0f, 0.4f, 0f),
                ],
            };
            mesh.SetTriangles(0, [0, 1, 2, 0, 2, 3, 0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0]);
            // Convex is not set here, so the creation test sees the change PhysicsObject makes.
            var collider = go.AddComponent<MeshCollider>();
            collider.Mesh = mesh;
            cone = go.AddComponent<PhysicsObject>();
        });
        // PhysicsObject adds the body itself, so it is fetched only once the object has been
        // built.
        var body = cone!.GetComponent<Rigidbody>()!;
        body.Mass = ConeMass;
        if (floating)
        {
            body.UseGravity = false;
            body.Drag = 0f;
            body.AngularDrag = 0f;
        }

        return cone;
    }
}
