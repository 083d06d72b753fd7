using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;

/// <summary>
/// The sphere-driven arcade model shared by every car: one rolling ball carries the physics, and
/// the visible rig is placed on it each physics step and turned, tilted and animated each frame.
/// Thrust is a mass-independent acceleration along the model's forward direction, sideways grip a
/// per-step damping of the ball's lateral velocity, and turning a smoothed rotation of the heading.
/// </summary>
internal static class ArcadeDrive
{
    /// <summary>Height of the root above the ball's centre, in world units.</summary>
    public const float RootHeight = 0.35f;

    /// <summary>Length of the ground ray that decides <see cref="IArcadeVehicle.OnGround"/>.</summary>
    public const float OnGroundRay = 1.1f;

    /// <summary>Length of the ground ray that decides <see cref="IArcadeVehicle.NearGround"/> and gives the ground normal.</summary>
    public const float NearGroundRay = 2.0f;

    /// <summary>Below this ball speed the parking brake holds a car without throttle.</summary>
    public const float ParkingBrakeSpeed = 4f;

    /// <summary>The creation step: finds the rig's named parts and the container.</summary>
    public static void FindParts(IArcadeVehicle car)
    {
        // Creation only: the walk allocates its list once.
        var transforms = car.Transform.GetComponentsInChildren<Transform>();
        foreach (var t in transforms)
        {
            switch (t.Name)
            {
                case "wheelFrontLeft":
                    car.WheelFrontLeft = t;
                    break;
                case "wheelFrontRight":
                    car.WheelFrontRight = t;
                    break;
                case "body":
                    car.Body = t;
                    break;
                case "smoke":
                    car.Smoke = t.GetComponent<ParticleSystem>()!;
                    break;
                case "trailLeft":
                    car.TrailLeft = t.GetComponent<TrailRenderer>();
                    break;
                case "trailRight":
                    car.TrailRight = t.GetComponent<TrailRenderer>();
                    break;
                default:
                    break;
            }
        }

        car.Container = car.VehicleModel.GetChild(0);
        car.ContainerBase = car.Container.LocalPosition;
    }

    /// <summary>The per-frame work, in the order the model depends on.</summary>
    public static void FrameStep(IArcadeVehicle car)
    {
        var world = car.Transform.World;
        var dt = world.Time.DeltaTime;
        var input = world.Input;

        // Throttle smoothing, toward the previous frame's command.
        car.SpeedTarget = MathX.SmoothStep(car.SpeedTarget, car.Speed, 12f * dt);

        // Nothing before the turn moves the root, so its heading is read once for both.
        var heading = Rotation.ToEuler(car.Transform.Rotation).Y;
        car.CommandThrottle(input);
        car.CommandSteering(dt, heading);
        ReadSteeringKeys(car, input);
        TurnHeading(car, heading, car.HeadingRate * dt);

        if (input.GetKeyDown(car.Jump))
        {
            ControlJump(car);
        }

        Animate(car, dt);
        SetSmoke(car, car.SmokeEmits());
        ParkingBrake(car, dt);
    }

    /// <summary>The per-physics-step work: ground rays, model alignment, thrust, root placement, grip.</summary>
    public static void PhysicsStep(IArcadeVehicle car)
    {
        var root = car.Transform;
        var physics = root.World.Physics;
        var dt = root.World.Time.DeltaTime;
        var origin = root.Position;
        var down = -Vector3.UnitY;

        // One cast answers both rays: the 1.1-long ray hits exactly when the 2.0-long ray's
        // nearest hit lies within 1.1.
        car.NearGround = physics.Raycast(origin, down, out var hit, NearGroundRay);
        car.OnGround = car.NearGround && hit.Distance <= OnGroundRay;

        // The model's up follows the ground normal; in the air the normal is zero, so the up only
        // shrinks toward zero and its direction (the model's tilt) is kept.
        var model = car.VehicleModel;
        var normal = car.NearGround ? hit.Normal : Vector3.Zero;
        var up = model.Up;
        model.Up = up + ((normal - up) * MathF.Min(1f, 8f * dt));
        model.Rotation *= Rotation.AngleAxis(Rotation.ToEuler(root.Rotation).Y, Vector3.UnitY);

        var sphere = car.Sphere;
        var forward = model.Forward;
        if (car.NearGround)
        {
            sphere.AddForce(forward * car.SpeedTarget, ForceMode.Acceleration);
        }
        else
        {
            sphere.AddForce(forward * (car.SpeedTarget / 10f), ForceMode.Acceleration);
            sphere.AddForce(down * car.Gravity, ForceMode.Acceleration);
        }

        root.Position = sphere.Position + new Vector3(0f, RootHeight, 0f);

        if (car.NearGround)
        {
            // NOTE: the thrust above takes effect when the physics engine advances, starting from
            // the velocity set here.
            var local = root.InverseTransformDirection(sphere.Velocity);
            local.X *= 0.9f + (car.Drift / 10f);
            sphere.Velocity = root.TransformDirection(local);
        }
    }

    /// <summary>Full throttle while controllable.</summary>
    public static void ControlAccelerate(IArcadeVehicle car)
    {
        if (car.Controllable)
        {
            car.Speed = car.Acceleration;
        }
    }

    /// <summary>Full reverse throttle while controllable.</summary>
    public static void ControlBrake(IArcadeVehicle car)
    {
        if (car.Controllable)
        {
            car.Speed = -car.Acceleration;
        }
    }

    /// <summary>A key steering command of <paramref name="direction"/> × the steering angle.</summary>
    public static void ControlSteer(IArcadeVehicle car, int direction)
    {
        if (car.Controllable && (car.NearGround || car.SteerInAir))
        {
            car.Rotate = car.Steering * direction;
        }
    }

    /// <summary>An upward impulse of 20 × the jump force, when jumping is allowed and the car is near the ground.</summary>
    public static void ControlJump(IArcadeVehicle car)
    {
        if (car.Controllable && car.JumpAbility && car.NearGround)
        {
            car.Sphere.AddForce(Vector3.UnitY * (car.JumpForce * 20f), ForceMode.Impulse);
        }
    }

    /// <summary>Puts the car and its ball at rest at a placement; the next physics step lifts the root above the ball again.</summary>
    public static void SetPosition(IArcadeVehicle car, Vector3 position, Quaternion rotation)
    {
        car.Speed = 0f;
        car.Rotate = 0f;
        var sphere = car.Sphere;
        sphere.Velocity = Vector3.Zero;
        sphere.Position = position;
        car.Transform.Position = position;
        car.Transform.Rotation = rotation;
    }

    /// <summary>A trigger contact began: a loose physics object is knocked away with the ball's velocity.</summary>
    public static void TriggerEntered(IArcadeVehicle car, Collider other)
    {
        var physicsObject = other.GetComponent<PhysicsObject>();
        physicsObject?.Hit(car.Sphere.Velocity);
    }

    private static void ReadSteeringKeys(IArcadeVehicle car, InputState input)
    {
        var canSteer = car.Controllable && (car.NearGround || car.SteerInAir);
        if (canSteer && input.GetKey(car.SteerLeft))
        {
            car.Rotate = -car.Steering;
        }

        if (canSteer && input.GetKey(car.SteerRight))
        {
            car.Rotate = car.Steering;
        }
    }

    private static void TurnHeading(IArcadeVehicle car, float heading, float factor)
    {
        // The target has no pitch or roll, so this also levels the root.
        var root = car.Transform;
        var target = Rotation.Euler(0f, heading + car.RotateTarget, 0f);
        root.Rotation = Rotation.Slerp(root.Rotation, target, MathF.Min(1f, factor));
    }

    private static void Animate(IArcadeVehicle car, float dt)
    {
        var rotateTarget = car.RotateTarget;

        var wheelTurn = Rotation.Euler(0f, rotateTarget * 0.5f, 0f);
        if (car.WheelFrontLeft is { } left)
        {
            left.LocalRotation = wheelTurn;
        }

        if (car.WheelFrontRight is { } right)
        {
            right.LocalRotation = wheelTurn;
        }

        var body = car.Body;
        body.LocalRotation = Rotation.Slerp(body.LocalRotation, Rotation.Euler(car.SpeedTarget * 0.25f, 0f, rotateTarget / 6f), 4f * dt);

        var tilt = car.MotorcycleTilt ? rotateTarget / -1.5f : 0f;
        var container = car.Container;
        container.LocalPosition = car.ContainerBase + new Vector3(0f, MathF.Abs(tilt) / 2000f, 0f);
        container.LocalRotation = Rotation.Slerp(container.LocalRotation, Rotation.Euler(0f, rotateTarget * 0.125f, tilt), 10f * dt);

        if (!car.MotorcycleTilt)
        {
            var smoke = car.Smoke.Transform;
            var position = smoke.LocalPosition;
            position.X = rotateTarget / -100f;
            smoke.LocalPosition = position;
        }
    }

    private static void SetSmoke(IArcadeVehicle car, bool emits)
    {
        var smoke = car.Smoke;
        smoke.EmissionEnabled = emits;
        if (car.TrailLeft is { } left)
        {
            left.Emitting = smoke.EmissionEnabled;
        }

        if (car.TrailRight is { } right)
        {
            right.Emitting = smoke.EmissionEnabled;
        }
    }

    private static void ParkingBrake(IArcadeVehicle car, float dt)
    {
        var sphere = car.Sphere;
        if (car.Speed == 0f && sphere.Velocity.Length() < ParkingBrakeSpeed)
        {
            sphere.Velocity *= 1f - MathF.Min(1f, 2f * dt);
        }
    }
}
