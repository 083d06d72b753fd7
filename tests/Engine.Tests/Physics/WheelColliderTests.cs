/*
 * Drives a four-wheeled box car through the physics world and checks load sharing, rest, drive,
 * steering, braking and free fall against hand-worked figures. Car builds a fresh world, ground
 * and car for each use, and the tests then set torques or angles on the wheels, step at the
 * default 0.02 s and read the body and wheels back. The checks within a test build on each other,
 * since the car carries its state from one phase to the next.
 */
using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

public sealed class WheelColliderTests
{
    private const float Mass = 1000f;

    /// <summary>
    /// A 1000 kg box car (2 × 0.6 × 4 m) on the ground, wheels of radius 0.35 at x = ±0.8,
    /// y = −0.3 and the given z positions (front first), 0.3 m of travel.
    /// </summary>
    private static (World World, Rigidbody Car, WheelCollider[] Wheels) Car(float frontZ = 1.4f, float rearZ = -1.4f)
    {
        var world = new World();
        Bodies.Ground(world);
        Rigidbody car = null!;
        var wheels = new List<WheelCollider>();
        world.Build(() =>
        {
            var root = world.CreateObject("car");
            root.Transform.Position = new Vector3(0f, 1.0f, 0f);
            car = root.AddComponent<Rigidbody>();
            car.Mass = Mass;
            car.AngularDrag = 0.05f;
            var hull = root.AddComponent<BoxCollider>();
            hull.Size = new Vector3(2f, 0.6f, 4f);
            // The order matters to the tests, which pick wheels by index: 0 and 1 are the front
            // pair, 2 and 3 the rear, with -x first in each.
            foreach (var (x, z) in new[] { (-0.8f, frontZ), (0.8f, frontZ), (-0.8f, rearZ), (0.8f, rearZ) })
            {
                var go = world.CreateObject($"wheel{wheels.Count}", root.Transform);
                go.Transform.LocalPosition = new Vector3(x, -0.3f, z);
                var wheel = go.AddComponent<WheelCollider>();
                wheel.Radius = 0.35f;
                wheel.SuspensionDistance = 0.3f;
                wheels.Add(wheel);
            }
        });

        // The centre of mass stays at the box's centre whatever the wheels.
        car.CenterOfMass = Vector3.Zero;
        return (world, car, [.. wheels]);
    }

    [Fact]
    public void Sprung_mass_is_shared_so_the_wheels_hold_the_body_level()
    {
        var (_, _, even) = Car();
        Assert.All(even, w => Assert.Equal(Mass / 4f, w.SprungMass, 2));

        // Front axle 1 m ahead of the centre of mass, rear 2 m behind: the front carries twice as much.
        var (_, _, uneven) = Car(frontZ: 1f, rearZ: -2f);
        // The loads balance about the centre of mass: the front axle takes 2 / (1 + 2) of 1000 kg,
        // or 333.3 kg a wheel, and the rear 166.7 kg a wheel.
        Assert.Equal(Mass / 3f, uneven[0].SprungMass, 1);
        Assert.Equal(Mass / 3f, uneven[1].SprungMass, 1);
        Assert.Equal(Mass / 6f, uneven[2].SprungMass, 1);
        Assert.Equal(Mass / 6f, uneven[3].SprungMass, 1);

        // An assigned value replaces the computed share.
        uneven[0].SprungMass = 100f;
        Assert.Equal(100f, uneven[0].SprungMass);
    }

    [Fact]
    public void Car_settles_with_its_wheels_at_the_springs_target_position()
    {
        var (world, car, wheels) = Car();

        world.Steps(200);

        Assert.True(car.IsSleeping(), "a car at rest on its springs goes to sleep");
        Assert.True(car.Velocity.Length() < 0.01f, $"{car.Velocity}");
        foreach (var wheel in wheels)
        {
            Assert.True(wheel.IsGrounded);
            Assert.True(wheel.GetGroundHit(out var hit));
            // A quarter of the weight, 250 × 9.81 = 2452.5 N, within 1 N.
            Assert.InRange(hit.Force, (Mass / 4f * 9.81f) - 1f, (Mass / 4f * 9.81f) + 1f);

            // Hub one radius over the ground, the spring half compressed.
            wheel.GetWorldPose(out var hub, out var rotation);
            Assert.Equal(0.35f, hub.Y, 2);
            var top = wheel.Transform.Position;
            // The drop from mount to hub is the extension, so travel minus drop is the
            // compression, 0.15 m.
            Assert.Equal(0.3f * 0.5f, 0.3f - (top.Y - hub.Y), 2);
            Assert.True(Quaternion.Dot(car.Rotation, rotation) > 0.9999f);
        }

        // The motor wakes it.
        wheels[2].MotorTorque = 100f;
        world.Steps(2);
        Assert.False(car.IsSleeping());
        Assert.True(Vector3.Dot(car.Velocity, car.Transform.Forward) > 0f);
    }

    [Fact]
    public void Motor_torque_drives_forward_steering_turns_and_the_brake_stops()
    {
        var (world, car, wheels) = Car();
        world.Steps(50);

        // Rear drive: 2 × 400 N·m / 0.35 m ≈ 2286 N on 1000 kg.
        wheels[2].MotorTorque = wheels[3].MotorTorque = 400f;
        world.Steps(50);
        var forward = Vector3.Dot(car.Velocity, car.Transform.Forward);
        // Fifty steps are 1 s, so the speed in m/s equals the acceleration. Precision 0 compares
        // whole numbers, so anything that rounds to 2 passes.
        Assert.Equal(2.286f, forward, 0);
        Assert.True(MathF.Abs(car.Position.X) < 0.05f);
        Assert.True(wheels[2].Rpm > 0f && wheels[0].Rpm > 0f);
        // The tyre rolls with the ground (as of the start of the last step).
        Assert.InRange(wheels[0].Rpm, (forward - 0.1f) / 0.35f * 60f / (2f * MathF.PI), forward / 0.35f * 60f / (2f * MathF.PI));

        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;
        world.Steps(100);
        Assert.True(car.Transform.EulerAngles.Y is > 10f and < 180f, $"heading {car.Transform.EulerAngles.Y}");
        Assert.True(car.Position.X > 0.5f);
        wheels[0].GetWorldPose(out _, out var steered);
        // Rolling turns the wheel about this axis and leaves it where it is, so the angle shows
        // the steering alone.
        var axle = Vector3.Transform(Vector3.UnitX, steered);
        Assert.Equal(20f, MathX.SignedAngle(car.Transform.Right, axle, car.Transform.Up), 1);

        foreach (var wheel in wheels)
        {
            // The drive is cut as well, or it would work against the brake.
            wheel.MotorTorque = 0f;
            wheel.SteerAngle = 0f;
            wheel.BrakeTorque = 3000f;
        }

        world.Steps(100);
        Assert.True(car.Velocity.Length() < 0.05f, $"{car.Velocity}");
    }

    [Fact]
    public void Wheel_in_the_air_pushes_nothing_and_spins_up_under_torque()
    {
        var (world, car, wheels) = Car();
        // Lifted before the first step, so no wheel has touched the ground yet.
        car.Position = new Vector3(0f, 50f, 0f);
        wheels[2].MotorTorque = 100f;

        world.Steps(10);

        Assert.All(wheels, w => Assert.False(w.IsGrounded));
        // Ten steps of pure free fall, about -1.96 m/s; any suspension force would show as a
        // difference.
        Assert.Equal(-9.81f * 0.2f, car.Velocity.Y, 3);
        Assert.True(wheels[2].Rpm > 100f);
        Assert.Equal(0f, wheels[3].Rpm);
        wheels[0].GetWorldPose(out var hub, out _);
        // The mount is 0.3 m below the body's centre and the unloaded spring hangs at its full 0.3
        // m.
        Assert.Equal(car.Position.Y - 0.3f - 0.3f, hub.Y, 3);
    }
}
