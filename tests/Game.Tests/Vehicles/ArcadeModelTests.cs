using System.Numerics;
using TapRally.Engine;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Vehicles;

/// <summary>
/// The per-physics-step model that every car shares, on the stand-alone car: the ball floats
/// (no world gravity, no drag) at a chosen height over flat ground, so that only the car's own
/// forces and grip change its velocity.
/// </summary>
public class ArcadeModelTests
{
    private const float Dt = TestCars.Step;

    private readonly World _world = TestCars.CreateWorld();

    public ArcadeModelTests()
    {
        TestCars.FlatGround(_world);
    }

    [Theory]
    [InlineData(1.0f, true, true)]
    [InlineData(1.2f, false, true)] // between the two rays: near the ground but not on it
    [InlineData(1.9f, false, true)]
    [InlineData(2.1f, false, false)] // the 2.0 ray misses
    public void The_ground_rays_decide_thrust_extra_gravity_and_grip(float rootHeight, bool onGround, bool nearGround)
    {
        var car = Hovering(rootHeight, c =>
        {
            c.accelerate = KeyCode.W;
            c.drift = 0f;
        });
        _world.InputFeed.PressKey(KeyCode.W);
        car.speedTarget = car.acceleration;
        car.sphere.Velocity = new Vector3(10f, 0f, 0f); // sideways: the car heads along +z

        _world.Step(TestCars.Frame);

        Assert.Equal(onGround, car.onGround);
        Assert.Equal(nearGround, car.nearGround);
        var v = car.sphere.Velocity;
        var thrust = nearGround ? 30f : 3f;
        var fall = nearGround ? 0f : 10f;
        var lateralKept = nearGround ? 0.9f : 1f;
        Assert.Equal(thrust * Dt, v.Z, 4);
        Assert.Equal(-fall * Dt, v.Y, 4);
        Assert.Equal(10f * lateralKept, v.X, 4);
    }

    [Theory]
    [InlineData(1f, 1f)] // full grip setting: the sideways velocity is kept entirely
    [InlineData(0.5f, 0.95f)]
    [InlineData(0f, 0.9f)] // 10 % lost each step
    public void Near_the_ground_drift_scales_the_sideways_velocity_every_step(float drift, float keptPerStep)
    {
        var car = Hovering(1.5f, c => c.drift = drift);
        car.sphere.Velocity = new Vector3(10f, 0f, 2f);

        _world.Step(5, TestCars.Frame);

        var v = car.sphere.Velocity;
        Assert.Equal(10f * MathF.Pow(keptPerStep, 5), v.X, 4);
        Assert.Equal(2f, v.Z, 4); // along the heading nothing is taken
    }

    [Fact]
    public void Grip_works_in_the_heading_frame_of_the_root()
    {
        var car = Hovering(1.5f, c => c.drift = 0f, yaw: 90f);

        // Heading along +x: +z is the car's left.
        car.sphere.Velocity = new Vector3(3f, 0f, 10f);
        _world.Step(TestCars.Frame);

        Assert.Equal(3f, car.sphere.Velocity.X, 3);
        Assert.Equal(9f, car.sphere.Velocity.Z, 3);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(2.5f, false)] // airborne: the ground normal is zero and the tilt is kept
    public void The_model_leans_toward_the_ground_normal_near_the_ground_and_keeps_its_tilt_in_the_air(float rootHeight, bool aligns)
    {
        var car = Hovering(rootHeight);
        var tilted = Rotation.Euler(0f, 0f, 20f);
        car.vehicleModel.Rotation = tilted;

        _world.Step(TestCars.Frame);

        var before = tilted.Rotate(Vector3.UnitY);
        var expected = Vector3.Normalize(aligns ? before + ((Vector3.UnitY - before) * (8f * Dt)) : before);
        Assert.True(Vector3.Distance(expected, car.vehicleModel.Up) < 1e-4f, $"model up {car.vehicleModel.Up}, expected {expected}");
    }

    [Fact]
    public void The_model_takes_the_roots_heading_about_its_own_up()
    {
        var car = Hovering(1.5f, yaw: 90f);

        _world.Step(3, TestCars.Frame);

        Assert.True(Vector3.Distance(Vector3.UnitX, car.vehicleModel.Forward) < 1e-4f, $"model forward {car.vehicleModel.Forward}");
        Assert.True(Vector3.Distance(Vector3.UnitY, car.vehicleModel.Up) < 1e-4f, $"model up {car.vehicleModel.Up}");
    }

    [Theory]
    [InlineData(true, true, 1.5f, true)] // near the ground, not on it: jumps
    [InlineData(true, true, 2.5f, false)] // not near the ground
    [InlineData(true, false, 1.5f, false)] // jumping not allowed
    [InlineData(false, true, 1.5f, false)] // not controllable
    public void A_jump_needs_control_the_ability_and_the_ground_near(bool controllable, bool jumpAbility, float rootHeight, bool jumps)
    {
        var car = Hovering(rootHeight, c =>
        {
            c.jump = KeyCode.Space;
            c.jumpAbility = jumpAbility;
            c.controllable = controllable;
        });

        _world.InputFeed.PressKey(KeyCode.Space);
        _world.Step(TestCars.Frame); // the key goes down: the impulse waits for the next step
        _world.InputFeed.ReleaseKey(KeyCode.Space);
        var before = car.sphere.Velocity.Y;
        _world.Step(TestCars.Frame);

        var gain = car.sphere.Velocity.Y - before;
        if (jumps)
        {
            // Impulse 20 × jumpForce on the ball's mass.
            Assert.Equal(20f * car.jumpForce / TestCars.BallMass, gain, 3);
        }
        else
        {
            Assert.True(gain <= 0f, $"the ball gained {gain} upward");
        }
    }

    [Fact]
    public void Each_step_puts_the_root_above_the_ball()
    {
        var car = Hovering(1.5f);
        car.sphere.Velocity = new Vector3(5f, 0f, 5f);

        _world.Step(10, TestCars.Frame);

        // The root was placed before the step moved the ball: one step's travel behind it.
        var ball = car.sphere.Position;
        var expected = ball + new Vector3(0f, ArcadeDrive.RootHeight, 0f) - (car.sphere.Velocity * Dt);
        Assert.True(Vector3.Distance(expected, car.Transform.Position) < 1e-3f, $"root {car.Transform.Position}, ball {ball}");
    }

    private Vehicle Hovering(float rootHeight, Action<Vehicle>? configure = null, float yaw = 0f)
    {
        var car = TestCars.Create(_world, new Vector3(0f, rootHeight - ArcadeDrive.RootHeight, 0f), yaw, configure);
        TestCars.Float(car);
        _world.Step(TestCars.Frame);
        return car;
    }
}
