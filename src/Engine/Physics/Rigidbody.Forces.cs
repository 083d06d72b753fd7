using System.Numerics;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

public sealed partial class Rigidbody
{
    // Gathered between steps and applied as velocity changes right before the next step, so
    // that a force added in FixedUpdate acts in the step that follows it. (Jitter's own force
    // accumulator acts one step later.)
    private Vector3 _pendingImpulse;
    private Vector3 _pendingVelocityChange;
    private Vector3 _pendingAngularImpulse;
    private Vector3 _pendingAngularVelocityChange;
    private bool _hasPending;

    /// <summary>Share of its thickness a body may fall in one step before the step is swept.</summary>
    private const float SweepShare = 0.5f;

    /// <summary>
    /// Adds a force for the next physics step. Force and acceleration act over the step
    /// (Δv = F / m × dt, Δv = a × dt); impulse and velocity change act at once (Δv = J / m, Δv).
    /// Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || force == Vector3.Zero)
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingImpulse += force * dt;
                break;
            case ForceMode.Acceleration:
                _pendingVelocityChange += force * dt;
                break;
            case ForceMode.Impulse:
                _pendingImpulse += force;
                break;
            default:
                _pendingVelocityChange += force;
                break;
        }

        _hasPending = true;
    }

    /// <summary>
    /// Adds a torque (about the world axes) for the next physics step, read as
    /// <see cref="AddForce"/> reads a force: torque and angular impulse go through the inertia,
    /// acceleration and velocity change do not.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || torque == Vector3.Zero)
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingAngularImpulse += torque * dt;
                break;
            case ForceMode.Acceleration:
                _pendingAngularVelocityChange += torque * dt;
                break;
            case ForceMode.Impulse:
                _pendingAngularImpulse += torque;
                break;
            default:
                _pendingAngularVelocityChange += torque;
                break;
        }

        _hasPending = true;
    }

    /// <summary>
    /// Adds a force at a world point: the force itself plus the torque it exerts about the
    /// centre of mass. The mass-independent modes are taken as that acceleration of the whole mass.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || force == Vector3.Zero)
        {
            return;
        }

        if (mode == ForceMode.Acceleration)
        {
            (force, mode) = (force * _mass, ForceMode.Force);
        }
        else if (mode == ForceMode.VelocityChange)
        {
            (force, mode) = (force * _mass, ForceMode.Impulse);
        }

        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Mass that an impulse along <paramref name="direction"/> (unit) at <paramref name="worldPoint"/>
    /// meets: 1 / (1/m + (r × d) · I⁻¹ (r × d)). Below the mass when the push also turns the body.
    /// </summary>
    internal float EffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        if (Body?.Jitter is not { } jitter || _isKinematic)
        {
            return _mass;
        }

        Quaternion orientation = jitter.Orientation;
        var arm = Vector3.Cross(worldPoint - (Vector3)jitter.Position, direction);
        JVector local = Vector3.Transform(arm, Quaternion.Conjugate(orientation));
        Vector3 turned = JVector.Transform(local, jitter.InverseInertia);
        var inverse = (1f / _mass) + Vector3.Dot((Vector3)local, turned);
        return inverse > 0f ? 1f / inverse : _mass;
    }

    /// <summary>Teleports the body when game code moved the object since the last step.</summary>
    internal void SyncFromTransform()
    {
        var body = Body!;
        var transform = Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        if (position == body.SyncedPosition && rotation == body.SyncedRotation && !body.Carried)
        {
            return;
        }

        var jitter = body.Jitter!;
        var centre = position + Vector3.Transform(body.CenterOfMass, rotation);
        if (_isKinematic && jitter.IsActive)
        {
            var previous = body.SyncedPosition + Vector3.Transform(body.CenterOfMass, body.SyncedRotation);
            World.Physics.Carry(body, centre, rotation, previous);
        }
        else
        {
            jitter.Position = centre;
            jitter.Orientation = rotation;
        }

        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
        ResetPoses(position, rotation);
        body.WakeRequested = true;
    }

    /// <summary>Applies the pending forces, gravity, drag and the angular cap to the body's velocities.</summary>
    internal void ApplyPending(float dt, Vector3 gravity)
    {
        var body = Body!;
        var jitter = body.Jitter!;
        if (_isKinematic)
        {
            ClearPending();
            return;
        }

        var wake = body.WakeRequested || _hasPending;
        if (!wake && !jitter.IsActive)
        {
            // At rest: a sleeping body feels nothing until it is touched or woken.
            return;
        }

        Vector3 velocity = jitter.Velocity;
        velocity += (_pendingImpulse / _mass) + _pendingVelocityChange;
        if (_useGravity)
        {
            velocity += gravity * dt;
        }

        if (_drag > 0f)
        {
            velocity /= 1f + (_drag * dt);
        }

        Vector3 angular = jitter.AngularVelocity;
        if (_pendingAngularImpulse != Vector3.Zero)
        {
            // Δω = R I⁻¹ Rᵀ L, with the inverse inertia in the body's own frame.
            Quaternion orientation = jitter.Orientation;
            JVector local = Vector3.Transform(_pendingAngularImpulse, Quaternion.Conjugate(orientation));
            Vector3 change = JVector.Transform(local, jitter.InverseInertia);
            angular += Vector3.Transform(change, orientation);
        }

        angular += _pendingAngularVelocityChange;
        if (_angularDrag > 0f)
        {
            angular /= 1f + (_angularDrag * dt);
        }

        var speed = angular.Length();
        if (speed > _maxAngularVelocity)
        {
            angular *= _maxAngularVelocity / speed;
        }

        // Falling fast enough to pass through a thin road in one step: sweep this step.
        var fall = gravity == Vector3.Zero ? 0f : MathF.Abs(Vector3.Dot(velocity, Vector3.Normalize(gravity)));
        var sweep = fall * dt > SweepShare * body.Thickness;
        if (jitter.EnableCcd != sweep)
        {
            jitter.EnableCcd = sweep;
        }

        // NOTE: through SetVelocities, not Jitter's setters, which would restart the sleep timer
        // every step and keep resting bodies awake for ever.
        SetVelocities(jitter, velocity, angular);
        if (!jitter.IsActive)
        {
            jitter.SetActivationState(true);
        }

        body.WakeRequested = false;
        ClearPending();
    }

    /// <summary>Moves the object to the body's new pose and keeps the last two poses.</summary>
    internal void ReadBack()
    {
        var body = Body!;
        var jitter = body.Jitter!;
        _previousPosition = _currentPosition;
        _previousRotation = _currentRotation;
        if (!jitter.IsActive)
        {
            // Jitter puts a body to sleep before solving, so it keeps the gravity of the step it
            // fell asleep in; asleep means at rest.
            ref var data = ref jitter.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            return;
        }

        if (body.Carried)
        {
            // The object placed the body and stays where it put itself.
            _currentPosition = Transform.Position;
            _currentRotation = Transform.Rotation;
            return;
        }

        var rotation = Quaternion.Normalize(jitter.Orientation);
        var position = (Vector3)jitter.Position - Vector3.Transform(body.CenterOfMass, rotation);
        _currentPosition = position;
        _currentRotation = rotation;
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Remembers the transform's pose as written, once every body has been written back.</summary>
    internal void RecordSyncedPose()
    {
        var body = Body!;
        body.SyncedPosition = Transform.Position;
        body.SyncedRotation = Transform.Rotation;
    }

    private void ClearPending()
    {
        _pendingImpulse = _pendingVelocityChange = _pendingAngularImpulse = _pendingAngularVelocityChange = Vector3.Zero;
        _hasPending = false;
    }
}
