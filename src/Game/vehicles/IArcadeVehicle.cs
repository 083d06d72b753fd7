using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;

/// <summary>
/// The state of one car on the sphere-driven arcade model, as the shared steps of
/// <see cref="ArcadeDrive"/> read and write it. Each controller keeps the state in its own fields
/// and hands them out by reference; the four hooks are the only per-frame work in which the
/// controllers differ.
/// </summary>
internal interface IArcadeVehicle
{
    /// <summary>The root: placed on the ball each physics step, turned to its heading each frame.</summary>
    Transform Transform { get; }

    ref bool Controllable { get; }

    ref Transform VehicleModel { get; }

    ref Rigidbody Sphere { get; }

    ref KeyCode Brake { get; }

    ref KeyCode SteerLeft { get; }

    ref KeyCode SteerRight { get; }

    ref KeyCode Jump { get; }

    ref float Acceleration { get; }

    ref float Steering { get; }

    ref float JumpForce { get; }

    ref float Gravity { get; }

    ref float Drift { get; }

    ref bool JumpAbility { get; }

    ref bool SteerInAir { get; }

    ref bool MotorcycleTilt { get; }

    ref Transform Container { get; }

    ref Transform? WheelFrontLeft { get; }

    ref Transform? WheelFrontRight { get; }

    ref Transform Body { get; }

    ref TrailRenderer? TrailLeft { get; }

    ref TrailRenderer? TrailRight { get; }

    ref ParticleSystem Smoke { get; }

    ref float Speed { get; }

    ref float SpeedTarget { get; }

    ref float Rotate { get; }

    ref float RotateTarget { get; }

    ref bool NearGround { get; }

    ref bool OnGround { get; }

    ref Vector3 ContainerBase { get; }

    /// <summary>Heading interpolation rate per second; the frame's factor is this times the frame time.</summary>
    float HeadingRate { get; }

    /// <summary>Sets this frame's throttle command <see cref="Speed"/>.</summary>
    void CommandThrottle(InputState input);

    /// <summary>
    /// Sets this frame's steering angle <see cref="RotateTarget"/> (before the steering keys are
    /// read); <paramref name="headingDegrees"/> is the root's Euler y this frame.
    /// </summary>
    void CommandSteering(float deltaSeconds, float headingDegrees);

    /// <summary>Whether the smoke (and with it the trails) emits this frame.</summary>
    bool SmokeEmits();
}
