using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TapRally.Engine.Physics;

/// <summary>
/// A wheel as a ray-cast suspension on the <see cref="Rigidbody"/> above it. Each physics step a
/// ray from the wheel's top point (the object's origin plus <see cref="Center"/>) down the
/// object's −y finds the ground within <see cref="SuspensionDistance"/> + <see cref="Radius"/>;
/// the compressed spring-damper pushes the body up at the force application point, and the tyre
/// pushes it along the ground (motor and brake torque over the radius) and against sliding
/// sideways, all within the friction circle of the suspension load.
/// </summary>
/// <remarks>
/// Suspension force: F = m_s × g + k (x − t × d) + c × dx/dt, never pulling, with m_s the sprung
/// mass, g gravity along the suspension, x the compression from full extension, d the travel
/// (<see cref="SuspensionDistance"/>) and t the spring's target position: at rest under its sprung
/// mass the wheel sits at the target position, whatever the stiffness. Tyre forces: the
/// longitudinal force is motor torque / radius plus the brake (which never reverses the wheel's
/// ground speed); the lateral force cancels the wheel's share (sprung mass over body mass) of the
/// sideways ground speed at the contact within one step; both are cut back together to the friction ellipse of the
/// load F, with semi-axes <see cref="ForwardStiffness"/> × F and <see cref="SidewaysStiffness"/> × F
/// (the tyre's own grip; the ground's material does not enter). Off the ground the wheel spins up
/// under motor torque, is held by the brake and slows by <see cref="WheelDampingRate"/>.
/// </remarks>
public sealed partial class WheelCollider : Collider
{
    private float _radius = 0.5f;
    private float _suspensionDistance = 0.3f;
    private float _mass = 20f;
    private float? _sprungMassSet;
    private float _sprungMassComputed;

    // State of the last physics step.
    private bool _grounded;
    private float _compression;
    private float _angularVelocity;
    private float _spinDegrees;
    private WheelHit _hit;

    /// <summary>Tyre radius in metres.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a wheel's radius must be positive");
    }

    /// <summary>Suspension travel in metres, downward from the wheel's top point.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "suspension travel cannot be negative");
    }

    /// <summary>Wheel mass in kilograms, for its spin when off the ground.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a wheel's mass must be positive");
    }

    /// <summary>Top of the suspension travel in the object's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The suspension's spring (N/m), damper (N·s/m) and target position (0 extended to 1 compressed).</summary>
    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);

    /// <summary>
    /// Distance in metres from the tyre's bottom at rest, up along the suspension, of the point
    /// where the wheel's forces act on the body (0: at the ground; the radius: at the hub).
    /// Lower values roll the body more in turns.
    /// </summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>
    /// Mass the suspension carries, in kilograms. By default the body's mass shared among its
    /// wheels so that they hold it level about its centre of mass; setting it fixes it.
    /// </summary>
    public float SprungMass
    {
        get
        {
            if (_sprungMassSet is { } set)
            {
                return set;
            }

            if (Registered)
            {
                World.Physics.Flush();
            }

            return _sprungMassComputed;
        }

        set => _sprungMassSet = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "sprung mass cannot be negative");
    }

    /// <summary>Steering angle in degrees about the object's up axis, positive to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Drive torque in newton metres, positive forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in newton metres (not negative).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Grip for driving and braking: the largest longitudinal force over the load (1 by default).</summary>
    public float ForwardStiffness { get; set; } = 1f;

    /// <summary>Grip against sliding sideways: the largest lateral force over the load (1 by default).</summary>
    public float SidewaysStiffness { get; set; } = 1f;

    /// <summary>Rate at which a wheel off the ground stops spinning, per second.</summary>
    public float WheelDampingRate { get; set; } = 0.25f;

    /// <summary>The tyre touched the ground in the last physics step.</summary>
    public bool IsGrounded => _grounded;

    /// <summary>Wheel speed in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => _angularVelocity * 60f / (2f * MathF.PI);

    internal override bool HasShape => false;

    /// <summary>The ground contact of the last physics step; false when the wheel was in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>
    /// The wheel's hub position (its top point moved down by the uncompressed travel) and its
    /// rotation (the object's, steered about up, spun about the axle) for drawing a wheel model.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var transform = Transform;
        var up = transform.Up;
        position = transform.TransformPoint(Center) - (up * (_suspensionDistance - _compression));
        rotation = transform.Rotation * Rotation.Euler(_spinDegrees, SteerAngle, 0f);
    }

    internal override void BuildShapes(in ShapePlacement placement, List<RigidBodyShape> shapes)
    {
    }

    internal override bool TryGetVolume(in ShapePlacement placement, out float volume, out Vector3 centroid)
    {
        volume = 0f;
        centroid = Vector3.Zero;
        return false;
    }
}
