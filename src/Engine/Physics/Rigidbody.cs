using System.Numerics;
using Jitter2.Dynamics;

namespace TapRally.Engine.Physics;

/// <summary>
/// Puts its object under the rigid-body simulation. The colliders of the object and of its
/// descendants without a body of their own make up its shape; after every physics step the
/// object's transform takes the body's pose. Moving the transform from game code teleports the
/// body at the next step.
/// </summary>
/// <remarks>
/// Integration per step, in order: pending forces, gravity, then drag as
/// v ← v / (1 + drag × dt) (and the same for angular drag), then the angular speed is capped at
/// <see cref="MaxAngularVelocity"/>; Jitter's own damping is off. Forces added in a
/// <see cref="Behaviour.FixedUpdate"/> act in the step that follows it. A body that falls more
/// than half its thickness in one step (along gravity) gets that step swept (Jitter's continuous
/// detection), so that a falling ball cannot drop through a road mesh, which has no thickness;
/// bodies moving along the ground are not swept (sweeping costs about 16 times a plain step).
/// </remarks>
public sealed partial class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private Vector3? _centerOfMass;

    // Held while there is no Jitter body (before enabling, after disabling).
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Poses of the last two steps (object origin), for drawing between steps.
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private Vector3 _currentPosition;
    private Quaternion _currentRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            if (Body is not null)
            {
                World.Physics.MarkDirty(Body);
            }
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by 1 + drag × dt.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "drag cannot be negative");
    }

    /// <summary>Angular drag: each step the angular velocity is divided by 1 + angular drag × dt.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "angular drag cannot be negative");
    }

    /// <summary>Cap on the angular speed in radians per second (7 by default; raise it for bodies that should spin fast, such as rolling wheels).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "the angular speed cap cannot be negative");
    }

    /// <summary>The world's gravity acts on the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            WakeUp();
        }
    }

    /// <summary>
    /// Moved only by its velocity and by game code, never by forces or contacts; it pushes
    /// dynamic bodies out of its way.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body is not null)
            {
                // Kinematic bodies need no volume, dynamic ones do: rebuild (a concave mesh becomes its hull).
                World.Physics.MarkDirty(Body);
            }
        }
    }

    /// <summary>Stops all rotation by contacts and torques.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body?.Jitter is { } jitter)
            {
                jitter.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
            }
        }
    }

    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Jitter is { } jitter ? jitter.Velocity : _velocity;
        set
        {
            if (Body?.Jitter is { } jitter)
            {
                SetVelocities(jitter, value, jitter.AngularVelocity);
            }
            else
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second, about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.Jitter is { } jitter ? jitter.AngularVelocity : _angularVelocity;
        set
        {
            if (Body?.Jitter is { } jitter)
            {
                SetVelocities(jitter, jitter.Velocity, value);
            }
            else
            {
                _angularVelocity = value;
            }
        }
    }

    /// <summary>World position of the object's origin; setting it teleports the body and moves the transform.</summary>
    public Vector3 Position
    {
        get
        {
            var body = Body;
            if (body?.Jitter is not { } jitter)
            {
                return Transform.Position;
            }

            // The centre of mass is turned even when it is zero, as a car's ball has it: the turned
            // zero is not always zero (it can be off by a rounding, or -0), and the result keeps that.
            return jitter.Position - Vector3.Transform(body.CenterOfMass, jitter.Orientation);
        }

        set => Teleport(value, Rotation);
    }

    /// <summary>World rotation of the object; setting it teleports the body and turns the transform.</summary>
    public Quaternion Rotation
    {
        get => Body?.Jitter is { } jitter ? Quaternion.Normalize(jitter.Orientation) : Transform.Rotation;
        set => Teleport(Position, value);
    }

    /// <summary>
    /// Centre of mass in the object's space: by default the volume-weighted centre of its solid
    /// colliders. Setting it fixes it until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (Body is null)
            {
                return _centerOfMass ?? Vector3.Zero;
            }

            World.Physics.Flush();
            return Body.CenterOfMass;
        }

        set
        {
            _centerOfMass = value;
            if (Body is not null)
            {
                World.Physics.MarkDirty(Body);
            }
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(CenterOfMass, Rotation);

    /// <summary>The centre of mass set by game code, if any.</summary>
    internal Vector3? ExplicitCenterOfMass => _centerOfMass;

    /// <summary>The simulation's body while this component is enabled on an active object.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        if (Body is not null)
        {
            World.Physics.MarkDirty(Body);
        }
    }

    /// <summary>Velocity of the body's material at a world point, in metres per second.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>True while the simulation has the body asleep (at rest, not simulated until touched or woken).</summary>
    public bool IsSleeping() => Body?.Jitter is { } jitter && !jitter.IsActive;

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => Body?.Jitter?.SetActivationState(false);

    /// <summary>Wakes the body; the next step simulates it.</summary>
    public void WakeUp()
    {
        if (Body?.Jitter is { } jitter)
        {
            jitter.SetActivationState(true);
            Body.WakeRequested = true;
        }
    }

    /// <summary>
    /// The pose to draw this frame: the last step's pose, or (per <see cref="Interpolation"/>)
    /// a blend of the last two steps' poses or an extrapolation along the velocity, by the share
    /// of the next step that the frame's game time has reached.
    /// </summary>
    public void GetInterpolatedPose(out Vector3 position, out Quaternion rotation)
    {
        if (Body?.Jitter is null || Interpolation == RigidbodyInterpolation.None)
        {
            position = Body is null ? Transform.Position : _currentPosition;
            rotation = Body is null ? Transform.Rotation : _currentRotation;
            return;
        }

        var t = World.Physics.InterpolationFactor;
        if (Interpolation == RigidbodyInterpolation.Interpolate)
        {
            position = Vector3.Lerp(_previousPosition, _currentPosition, t);
            rotation = Quaternion.Slerp(_previousRotation, _currentRotation, t);
            return;
        }

        var ahead = t * World.Time.FixedDeltaTime;
        position = _currentPosition + (Velocity * ahead);
        var spin = AngularVelocity * ahead;
        var angle = spin.Length();
        rotation = angle > 1e-7f
            ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / angle, angle) * _currentRotation)
            : _currentRotation;
    }

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>Sets up a new Jitter body with this component's settings and state.</summary>
    internal void Configure(RigidBody jitter)
    {
        jitter.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jitter.Damping = (0f, 0f);
        jitter.AffectedByGravity = false;
        jitter.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        jitter.Velocity = _velocity;
        jitter.AngularVelocity = _angularVelocity;
    }

    /// <summary>Keeps the body's state for a later enabling, as the body goes away.</summary>
    internal void Release(RigidBody jitter)
    {
        _velocity = jitter.Velocity;
        _angularVelocity = jitter.AngularVelocity;
        ClearPending();
    }

    /// <summary>The motion type the body should have now.</summary>
    internal MotionType MotionType => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    /// <summary>
    /// Sets both velocities. NOTE: an awake body gets them written into its simulation data:
    /// Jitter's velocity setters schedule an activation, which restarts the sleep timer (a body
    /// whose velocity is set every step would never rest). A sleeping body is woken, unless it is
    /// told to stay at rest.
    /// </summary>
    internal void SetVelocities(RigidBody jitter, Vector3 velocity, Vector3 angular)
    {
        if (_freezeRotation)
        {
            angular = Vector3.Zero;
        }

        if (!jitter.IsActive)
        {
            if (velocity == Vector3.Zero && angular == Vector3.Zero)
            {
                return;
            }

            jitter.Velocity = velocity;
            jitter.AngularVelocity = angular;
            jitter.SetActivationState(true);
            RequestWake();
            return;
        }

        ref var data = ref jitter.Data;
        data.Velocity = velocity;
        data.AngularVelocity = angular;
    }

    private void RequestWake()
    {
        if (Body is not null)
        {
            Body.WakeRequested = true;
        }
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (Body?.Jitter is not { } jitter)
        {
            Transform.SetPositionAndRotation(position, rotation);
            return;
        }

        jitter.Position = position + Vector3.Transform(Body.CenterOfMass, rotation);
        jitter.Orientation = rotation;
        Transform.SetPositionAndRotation(position, rotation);
        Body.SyncedPosition = Transform.Position;
        Body.SyncedRotation = Transform.Rotation;
        ResetPoses(position, rotation);
        RequestWake();
    }

    /// <summary>Both stored poses at once: no blending across a teleport.</summary>
    internal void ResetPoses(Vector3 position, Quaternion rotation)
    {
        _previousPosition = _currentPosition = position;
        _previousRotation = _currentRotation = rotation;
    }
}
