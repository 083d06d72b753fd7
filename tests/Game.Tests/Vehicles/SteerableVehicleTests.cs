using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.UI;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Vehicles;

/// <summary>The player's car on flat ground, steered through the wheel picture with a scripted finger.</summary>
public class SteerableVehicleTests
{
    private const float Dt = TestCars.Step;

    /// <summary>Radius in screen pixels of the circle the finger turns the wheel on.</summary>
    private const float FingerRadius = 90f;

    private readonly World _world = TestCars.CreateWorld();
    private readonly CountDownSprite _countdown;
    private readonly Image _wheelPicture;
    private float _fingerBearing;

    public SteerableVehicleTests()
    {
        TestCars.FlatGround(_world);
        var (wheel, count) = TestCars.Screen(_world);
        _wheelPicture = wheel;
        _countdown = TestCars.Countdown(_world, count);
    }

    [Theory]
    [InlineData(false, 3f, true)] // waiting for the start, slow: held
    [InlineData(false, 6f, false)] // waiting, faster than the brake's limit of 4
    [InlineData(true, 3f, false)] // racing: under throttle, never held
    public void The_parking_brake_holds_a_slow_car_without_throttle(bool controllable, float speed, bool braked)
    {
        var car = Car();
        Frames(10); // settle on the ground
        car.controllable = controllable;
        car.sphere.Velocity = new Vector3(0f, 0f, speed);
        var afterPhysics = Vector3.Zero;
        _world.AfterPhysicsStep += () => afterPhysics = car.sphere.Velocity;

        Frames(1);

        var expected = braked ? afterPhysics * (1f - (2f * Dt)) : afterPhysics;
        Assert.True(Vector3.Distance(expected, car.sphere.Velocity) < 1e-5f, $"velocity {car.sphere.Velocity}, expected {expected}");
    }

    [Fact]
    public void During_the_countdown_a_rolling_car_settles_to_rest()
    {
        var car = Car();
        Frames(10);
        car.sphere.Velocity = new Vector3(1f, 0f, 3f);

        Frames(150);

        Assert.False(car.controllable);
        Assert.True(car.sphere.Velocity.Length() < 0.01f, $"still rolling at {car.sphere.Velocity}");
        Assert.False(car.smoke.EmissionEnabled);
        Assert.False(car.trailLeft!.Emitting);
    }

    [Fact]
    public void The_front_wheels_turn_by_half_the_steering_angle_and_the_heading_follows_at_twice_the_frame_time()
    {
        var car = Car();
        Frames(1);
        TurnWheelTo(150f); // input 0.3 × 100 degrees per unit: 30 degrees to the right
        Assert.Equal(0.3f, car._steeringWheel.GetInput());
        var yaw = car.Transform.EulerAngles.Y;

        Frames(1);

        Assert.Equal(30f, car.rotateTarget, 4);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 15f, 0f), car.wheelFrontLeft!.LocalRotation) < 0.01f);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 15f, 0f), car.wheelFrontRight!.LocalRotation) < 0.01f);

        // Each frame the heading goes 2 × dt of the way to yaw + 30: 60 degrees a second.
        Assert.Equal(yaw + (30f * 2f * Dt), car.Transform.EulerAngles.Y, 3);
        Frames(49);
        Assert.Equal(yaw + 60f, car.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(true, -20f, 0.01f, 0f)]
    [InlineData(false, 0f, 0f, -0.3f)] // no lean: the smoke slides sideways instead
    public void The_container_leans_into_turns_only_on_a_motorcycle(bool motorcycleTilt, float lean, float rise, float smokeX)
    {
        var car = Car(c => c.motorcycleTilt = motorcycleTilt);
        Frames(1);
        TurnWheelTo(150f);

        Frames(60);

        Assert.Equal(30f, car.rotateTarget, 4);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 3.75f, lean), car.container.LocalRotation) < 0.01f);
        Assert.True(Vector3.Distance(car.containerBase + new Vector3(0f, rise, 0f), car.container.LocalPosition) < 1e-6f);
        Assert.Equal(smokeX, car.smoke.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void Driven_with_the_wheel_it_runs_straight_then_turns_right_and_rolls_out_after_the_finish()
    {
        var car = Car();
        Frames(1);
        _countdown.StartTheCountdown();
        Frames(10);
        Assert.True(car.controllable);

        // Two seconds straight on.
        Frames(100);
        var straight = car.Transform.Position;
        Assert.InRange(straight.Z, 20f, 40f);
        Assert.InRange(MathF.Abs(straight.X), 0f, 0.01f);
        Assert.True(car.onGround && car.nearGround);
        Assert.True(car.smoke.EmissionEnabled && car.trailRight!.Emitting);
        Assert.InRange(car.sphere.Velocity.Length(), 20f, 30f);

        // A quarter turn of heading at 60 degrees a second, then the wheel springs back.
        TurnWheelTo(150f);
        Frames(75 - 15);
        ReleaseWheel();
        Frames(20);
        Assert.Equal(0f, car.rotateTarget);
        var heading = car.Transform.EulerAngles.Y;
        Assert.InRange(heading, 85f, 100f);
        Assert.True(car.Transform.Position.X > straight.X + 10f, $"did not turn right: {car.Transform.Position}");
        var velocity = car.sphere.Velocity;
        Assert.True(MathX.Angle(velocity, car.vehicleModel.Forward) < 30f, $"velocity {velocity} against heading {heading}");

        // After the finish the car coasts and the parking brake stops it.
        car.controllable = false;
        Frames(250);
        Assert.True(car.sphere.Velocity.Length() < 0.05f, $"still rolling at {car.sphere.Velocity}");
        Assert.False(car.smoke.EmissionEnabled);
    }

    private SteerableVehicle Car(Action<SteerableVehicle>? configure = null)
    {
        var car = TestCars.Create(_world, new Vector3(0f, TestCars.BallRadius, 0f), configure: configure);

        // The race set-up hands the scene's wheel picture to the car's wheel before its first frame.
        car._steeringWheel.steeringWheel = _wheelPicture;
        return car;
    }

    /// <summary>Grabs the wheel near its top and turns it clockwise by <paramref name="degrees"/> in 10-degree moves, one a frame; the finger stays down.</summary>
    private void TurnWheelTo(float degrees)
    {
        _fingerBearing = 5f;
        _world.InputFeed.PressPointer(Finger());
        Frames(1);
        for (var turned = 0f; turned < degrees; turned += 10f)
        {
            _fingerBearing += 10f;
            _world.InputFeed.MovePointer(Finger());
            Frames(1);
        }
    }

    private void ReleaseWheel()
    {
        _world.InputFeed.ReleasePointer(Finger());
        Frames(1);
    }

    private Vector2 Finger()
    {
        var a = _fingerBearing * MathX.Deg2Rad;
        return TestCars.WheelCentre + (new Vector2(MathF.Sin(a), MathF.Cos(a)) * FingerRadius);
    }

    private void Frames(int count) => _world.Step(count, TestCars.Frame);
}
