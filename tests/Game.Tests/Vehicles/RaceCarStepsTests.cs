/*
 * Compares a car with its nested Steps struct, both seen through IArcadeVehicle. Reflection builds
 * the struct around the car, since the nested type is not public. Each ref member is then checked
 * to give the same address from both sides, and the throttle and smoke hooks are checked to give
 * the same outcome.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Vehicles;

/// <summary>
/// A race car runs its frame and physics-step work through a struct of itself; that struct must
/// reach the very fields the car's own interface does, or the work would read or move the wrong ones.
/// </summary>
public class RaceCarStepsTests
{
    /// <summary>
    /// Returns a reference, which Func cannot do; a returned copy would have an address of its own.
    /// </summary>
    private delegate ref T Field<T>(IArcadeVehicle car);

    [Theory]
    [InlineData(typeof(SteerableVehicle))]
    [InlineData(typeof(BotVehicle))]
    public void The_steps_reach_the_cars_own_fields_and_hooks(Type carType)
    {
        var world = TestCars.CreateWorld();
        var car = carType == typeof(BotVehicle)
            ? (IArcadeVehicle)TestCars.Create<BotVehicle>(world, Vector3.Zero)
            : TestCars.Create<SteerableVehicle>(world, Vector3.Zero);
        // The type is found by its name, so renaming Steps breaks this test only at run time. The
        // constructor must accept the car.
        var steps = (IArcadeVehicle)Activator.CreateInstance(carType.GetNestedType("Steps", System.Reflection.BindingFlags.NonPublic)!, car)!;

        Assert.Same(car.Transform, steps.Transform);
        Assert.Equal(car.HeadingRate, steps.HeadingRate);
        // Addresses are compared, not values: SteerLeft wired to SteerRight would pass a value
        // check whenever both keys were equal. A ref member added to the interface needs its own
        // line here.
        Same(car, steps, c => ref c.Controllable);
        Same(car, steps, c => ref c.VehicleModel);
        Same(car, steps, c => ref c.Sphere);
        Same(car, steps, c => ref c.Brake);
        Same(car, steps, c => ref c.SteerLeft);
        Same(car, steps, c => ref c.SteerRight);
        Same(car, steps, c => ref c.Jump);
        Same(car, steps, c => ref c.Acceleration);
        Same(car, steps, c => ref c.Steering);
        Same(car, steps, c => ref c.JumpForce);
        Same(car, steps, c => ref c.Gravity);
        Same(car, steps, c => ref c.Drift);
        Same(car, steps, c => ref c.JumpAbility);
        Same(car, steps, c => ref c.SteerInAir);
        Same(car, steps, c => ref c.MotorcycleTilt);
        Same(car, steps, c => ref c.Container);
        Same(car, steps, c => ref c.WheelFrontLeft);
        Same(car, steps, c => ref c.WheelFrontRight);
        Same(car, steps, c => ref c.Body);
        Same(car, steps, c => ref c.TrailLeft);
        Same(car, steps, c => ref c.TrailRight);
        Same(car, steps, c => ref c.Smoke);
        Same(car, steps, c => ref c.Speed);
        Same(car, steps, c => ref c.SpeedTarget);
        Same(car, steps, c => ref c.Rotate);
        Same(car, steps, c => ref c.RotateTarget);
        Same(car, steps, c => ref c.NearGround);
        Same(car, steps, c => ref c.OnGround);
        Same(car, steps, c => ref c.ContainerBase);
        Same(car, steps, c => ref c.Heading);

        // The hooks: the same throttle command and smoke rule, once controllable.
        car.Controllable = true;
        steps.CommandThrottle(world.Input);
        var throttle = car.Speed;
        // The struct's command wrote the car's own Speed, so it is cleared before the car's
        // command runs and the second result cannot be left over from the first.
        car.Speed = 0f;
        car.CommandThrottle(world.Input);
        Assert.Equal(car.Speed, throttle);
        Assert.Equal(car.SmokeEmits(), steps.SmokeEmits());
    }

    /// <summary>
    /// The compiler fills in the text of the lambda, so a failure names the member, as in "c =&gt;
    /// ref c.Brake".
    /// </summary>
    private static void Same<T>(IArcadeVehicle car, IArcadeVehicle steps, Field<T> field, [CallerArgumentExpression(nameof(field))] string what = "") =>
        Assert.True(Unsafe.AreSame(ref field(car), ref field(steps)), what);
}
