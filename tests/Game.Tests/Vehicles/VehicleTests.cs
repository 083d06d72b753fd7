/*
 * Drives a single car through keys and direct calls, then checks its speed, steering, smoke and
 * placement. Every test gets its car from one helper, which has already run a frame, so assertions
 * describe what later frames or calls change. Steering passes through two values: the requested
 * turn, and a smoothed one that chases it.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Vehicles;

/// <summary>The stand-alone car: key and button control, lagging steering and its own smoke rule.</summary>
public class VehicleTests
{
    private const float Dt = TestCars.Step;

    /// <summary>
    /// xUnit creates a new instance of the class for every case, so no car or pressed key carries
    /// over.
    /// </summary>
    private readonly World _world = TestCars.CreateWorld();

    public VehicleTests()
    {
        TestCars.FlatGround(_world);
    }

    [Theory]
    [InlineData(true, false, true, 30f)]
    [InlineData(false, false, true, 0f)] // no key: it rolls freely
    [InlineData(true, true, true, -30f)] // the brake key wins
    [InlineData(true, false, false, 0f)] // control handed to another car
    public void Throttle_comes_from_the_keys_while_controllable(bool accelerate, bool brake, bool controllable, float speed)
    {
        var car = Car(1.5f, c =>
        {
            c.accelerate = KeyCode.W;
            c.brake = KeyCode.S;
            c.controllable = controllable;
        });
        // Keys go down only after the helper's own frame, so the speed asserted below comes from a
        // single frame and must reach its full value without ramping up.
        Hold(KeyCode.W, accelerate);
        Hold(KeyCode.S, brake);

        _world.Step(TestCars.Frame);

        Assert.Equal(speed, car.speed);
    }

    [Fact]
    public void A_steering_command_turns_with_a_lag_and_fades_when_not_repeated()
    {
        var car = Car(1.5f);

        car.ControlSteer(1);
        _world.Step(TestCars.Frame);
        // The smoothed turn starts at 0 and covers 4 × Dt of the gap to the requested 80 in one
        // step.
        var first = 80f * 4f * Dt;
        Assert.Equal(first, car.rotateTarget, 4);
        Assert.Equal(0f, car.rotate);

        // With no new command the request is back at 0, so the same share of the gap is now lost,
        // leaving the first value times 1 − 4 × Dt.
        _world.Step(TestCars.Frame);
        Assert.Equal(first * (1f - (4f * Dt)), car.rotateTarget, 4);
    }

    [Fact]
    public void A_held_steering_key_acts_from_the_next_frame()
    {
        var car = Car(1.5f, c => c.steerLeft = KeyCode.A);
        _world.InputFeed.PressKey(KeyCode.A);

        // The key is read after this frame's smoothing: the request becomes -80, left being
        // negative, while the smoothed turn still waits at 0.
        _world.Step(TestCars.Frame);
        Assert.Equal(0f, car.rotateTarget);
        Assert.Equal(-80f, car.rotate);

        _world.Step(TestCars.Frame);
        Assert.Equal(-80f * 4f * Dt, car.rotateTarget, 4);
    }

    [Theory]
    [InlineData(true, true, 1.5f, 80f)]
    [InlineData(true, true, 2.5f, 80f)] // steering in the air is allowed
    [InlineData(true, false, 2.5f, 0f)] // ...unless switched off
    [InlineData(true, false, 1.5f, 80f)]
    [InlineData(false, true, 1.5f, 0f)]
    public void Control_steer_needs_control_and_the_ground_near_or_steering_in_the_air(bool controllable, bool steerInAir, float rootHeight, float rotate)
    {
        var car = Car(rootHeight, c =>
        {
            c.controllable = controllable;
            c.steerInAir = steerInAir;
        });

        // The request is stored by the call itself, so no step is needed before checking it.
        car.ControlSteer(1);

        Assert.Equal(rotate, car.rotate);
    }

    /// <summary>
    /// The heights differ from the steering cases on purpose: a root at 1.5 is near enough to steer
    /// but too high to smoke, while 1.0 counts as grounded.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 10f, 45f, false, true)]
    [InlineData(1.0f, 10f, 20f, false, false)] // going straight enough
    [InlineData(1.0f, 10f, 20f, true, true)] // ...unless it always smokes
    [InlineData(1.0f, 5f, 45f, true, false)] // too slow: a quarter of the throttle is 7.5
    [InlineData(1.5f, 10f, 45f, true, false)] // not on the ground
    public void It_smokes_on_the_ground_when_fast_and_sliding_or_always(float rootHeight, float speed, float slideDegrees, bool alwaysSmoke, bool smokes)
    {
        var car = Car(rootHeight, c => c.alwaysSmoke = alwaysSmoke);
        var a = slideDegrees * MathX.Deg2Rad;
        // Tilts the velocity away from the car's forward Z axis without changing its length: at
        // speed 10 and 45 degrees it is about (7.07, 0, 7.07).
        car.sphere.Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * speed;

        _world.Step(TestCars.Frame);

        Assert.Equal(smokes, car.smoke.EmissionEnabled);
        Assert.Equal(smokes, car.trailLeft!.Emitting);
        Assert.Equal(smokes, car.trailRight!.Emitting);
    }

    [Fact]
    public void Set_position_stops_the_car_and_places_root_and_ball_and_the_next_step_lifts_the_root()
    {
        var car = Car(1.5f, c => c.accelerate = KeyCode.W);
        _world.InputFeed.PressKey(KeyCode.W);
        // Builds up speed, and the steering command after it a pending turn, so that the zeros
        // asserted later prove a reset.
        _world.Step(5, TestCars.Frame);
        car.ControlSteer(1);
        var place = new Vector3(10f, 3f, -4f);

        car.SetPosition(place, Rotation.Euler(0f, 45f, 0f));

        Assert.Equal(0f, car.speed);
        Assert.Equal(0f, car.rotate);
        Assert.Equal(Vector3.Zero, car.sphere.Velocity);
        Assert.Equal(place, car.sphere.Position);
        Assert.Equal(place, car.Transform.Position);
        Assert.Equal(45f, car.Transform.EulerAngles.Y, 3);
        // Without the release the car would drive off again during the frame that checks the
        // height.
        _world.InputFeed.ReleaseKey(KeyCode.W);
        _world.Step(TestCars.Frame);
        Assert.Equal(place.Y + ArcadeDrive.RootHeight, car.Transform.Position.Y, 3);
    }

    private Vehicle Car(float rootHeight, Action<Vehicle>? configure = null)
    {
        // The root rides RootHeight above the ball, so that amount is subtracted to make the root
        // end up at the requested height after the step below.
        var car = TestCars.Create(_world, new Vector3(0f, rootHeight - ArcadeDrive.RootHeight, 0f), configure: configure);
        TestCars.Float(car);
        _world.Step(TestCars.Frame);
        return car;
    }

    /// <summary>
    /// Presses or does nothing; it never releases, so false relies on the key not being down
    /// already.
    /// </summary>
    private void Hold(KeyCode key, bool held)
    {
        if (held)
        {
            _world.InputFeed.PressKey(key);
        }
    }
}
