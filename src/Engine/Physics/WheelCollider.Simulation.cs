using System.Numerics;

namespace TapRally.Engine.Physics;

public sealed partial class WheelCollider
{
    /// <summary>Runs the suspension and tyre for one physics step, before the body's forces are applied.</summary>
    internal void Simulate(float dt)
    {
        var rb = AttachedRigidbody;
        if (rb is null || rb.IsKinematic || rb.Body is not { } body)
        {
            _grounded = false;
            _compression = 0f;
            return;
        }

        var transform = Transform;
        var rotation = transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var top = transform.TransformPoint(Center);
        var travel = _suspensionDistance;
        var wasGrounded = _grounded;
        var previousCompression = _compression;
        _grounded = World.Physics.RaycastIgnoring(top, -up, travel + _radius, body, out var ground);
        if (!_grounded)
        {
            _compression = 0f;
            _hit = default;
            SpinFree(dt);
            return;
        }

        // A car asleep on its springs is at rest by definition: only the motor wakes it.
        var asleep = rb.IsSleeping() && MotorTorque == 0f && !body.WakeRequested;

        // Suspension.
        var compression = Math.Clamp(travel - (ground.Distance - _radius), 0f, travel);
        _compression = compression;
        var spring = SuspensionSpring;
        var compressionSpeed = wasGrounded ? (compression - previousCompression) / dt : 0f;
        var sprung = SprungMass;
        var weight = sprung * MathF.Max(0f, -Vector3.Dot(World.Physics.Gravity, up));
        var load = MathF.Max(0f, weight + (spring.Spring * (compression - (spring.TargetPosition * travel))) + (spring.Damper * compressionSpeed));
        var hub = top - (up * (travel - compression));
        var application = hub - (up * _radius) + (up * ForceAppPointDistance);
        if (!asleep)
        {
            rb.AddForceAtPosition(up * load, application);
        }

        // Tyre, in the ground plane.
        var normal = ground.Normal;
        var heading = Vector3.Transform(Vector3.UnitZ, rotation * Engine.Rotation.AngleAxis(SteerAngle, Vector3.UnitY));
        var forward = heading - (normal * Vector3.Dot(heading, normal));
        var forwardLength = forward.Length();
        if (forwardLength < 1e-4f)
        {
            // Standing on its side: no rolling direction.
            _hit = new WheelHit(ground.Point, normal, Vector3.Zero, Vector3.Zero, load, 0f, 0f, ground.Collider);
            return;
        }

        forward /= forwardLength;
        var sideways = Vector3.Cross(normal, forward);
        var pointVelocity = rb.GetPointVelocity(ground.Point);
        var forwardSpeed = Vector3.Dot(pointVelocity, forward);
        var sidewaysSpeed = Vector3.Dot(pointVelocity, sideways);

        // The force per m/s that stops this wheel's share of the body's motion at the contact in
        // one step. The share is of the mass the contact meets (less than the body's, as a push
        // at the ground also tilts the body): with the plain sprung mass, the wheels overshoot
        // and rock the body from side to side every step.
        var share = rb.Mass > 0f ? Math.Clamp(sprung / rb.Mass, 0f, 1f) : 0f;
        var stoppingForward = rb.EffectiveMass(ground.Point, forward) * share / dt;
        var stoppingSideways = rb.EffectiveMass(ground.Point, sideways) * share / dt;
        var brake = BrakeTorque / _radius;
        var longitudinal = (MotorTorque / _radius) - (MathF.Sign(forwardSpeed) * MathF.Min(brake, MathF.Abs(forwardSpeed) * stoppingForward));
        var lateral = -sidewaysSpeed * stoppingSideways;
        var maxLongitudinal = ForwardStiffness * load;
        var maxLateral = SidewaysStiffness * load;
        var wanted = longitudinal;
        LimitToFrictionEllipse(ref longitudinal, ref lateral, maxLongitudinal, maxLateral);
        if (!asleep)
        {
            rb.AddForceAtPosition((forward * longitudinal) + (sideways * lateral), application);
        }

        // The tyre rolls with the ground, plus what the motor spins beyond the grip.
        var forwardSlip = stoppingForward > 0f ? (wanted - longitudinal) / stoppingForward : 0f;
        _angularVelocity = (forwardSpeed + forwardSlip) / _radius;
        AdvanceSpin(dt);
        _hit = new WheelHit(ground.Point, normal, forward, sideways, load, forwardSlip, sidewaysSpeed, ground.Collider);
    }

    /// <summary>
    /// Shares the body's mass among its wheels so that they hold it level: as close to equal
    /// shares as the balance about the centre of mass allows (least squares under
    /// Σm = M, Σm·x = 0, Σm·z = 0 in the body's ground plane). Wheels with a set sprung mass keep it.
    /// </summary>
    internal static void DistributeSprungMass(PhysicsBody body, Rigidbody owner)
    {
        var count = 0;
        foreach (var collider in body.Colliders)
        {
            if (collider is WheelCollider)
            {
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        var frame = body.Transform;
        var inverse = Quaternion.Conjugate(frame.Rotation);
        double sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        foreach (var collider in body.Colliders)
        {
            if (collider is WheelCollider wheel)
            {
                var p = WheelOffset(wheel, frame.Position, inverse, body.CenterOfMass);
                sx += p.X;
                sz += p.Y;
                sxx += p.X * p.X;
                sxz += p.X * p.Y;
                szz += p.Y * p.Y;
            }
        }

        // m_i = M/N + λ0 + λ1 x_i + λ2 z_i, with λ from the three balance equations.
        var share = (double)owner.Mass / count;
        SolveBalance(count, sx, sz, sxx, sxz, szz, share, out var l0, out var l1, out var l2);
        var total = 0.0;
        foreach (var collider in body.Colliders)
        {
            if (collider is WheelCollider wheel)
            {
                var p = WheelOffset(wheel, frame.Position, inverse, body.CenterOfMass);
                var m = Math.Max(0.0, share + l0 + (l1 * p.X) + (l2 * p.Y));
                wheel._sprungMassComputed = (float)m;
                total += m;
            }
        }

        if (total > 0)
        {
            var scale = owner.Mass / total;
            foreach (var collider in body.Colliders)
            {
                if (collider is WheelCollider wheel)
                {
                    wheel._sprungMassComputed = (float)(wheel._sprungMassComputed * scale);
                }
            }
        }
    }

    /// <summary>The wheel's ground-plane offset (x, z) from the centre of mass, in the body's frame.</summary>
    private static Vector2 WheelOffset(WheelCollider wheel, Vector3 framePosition, Quaternion inverseFrame, Vector3 com)
    {
        var local = Vector3.Transform(wheel.Transform.TransformPoint(wheel.Center) - framePosition, inverseFrame) - com;
        return new Vector2(local.X, local.Z);
    }

    private static void SolveBalance(int n, double sx, double sz, double sxx, double sxz, double szz, double share, out double l0, out double l1, out double l2)
    {
        l0 = l1 = l2 = 0;

        // Full system: [n sx sz; sx sxx sxz; sz sxz szz] λ = [0; −share·sx; −share·sz].
        var det = (n * ((sxx * szz) - (sxz * sxz))) - (sx * ((sx * szz) - (sxz * sz))) + (sz * ((sx * sxz) - (sxx * sz)));
        var scale = Math.Max(1.0, n * Math.Max(sxx, 1e-9) * Math.Max(szz, 1e-9));
        double bx = -share * sx, bz = -share * sz;
        if (Math.Abs(det) > 1e-9 * scale)
        {
            l0 = ((0 * ((sxx * szz) - (sxz * sxz))) - (sx * ((bx * szz) - (sxz * bz))) + (sz * ((bx * sxz) - (sxx * bz)))) / det;
            l1 = ((n * ((bx * szz) - (sxz * bz))) - (0 * ((sx * szz) - (sxz * sz))) + (sz * ((sx * bz) - (bx * sz)))) / det;
            l2 = ((n * ((sxx * bz) - (bx * sxz))) - (sx * ((sx * bz) - (bx * sz))) + (0 * ((sx * sxz) - (sxx * sz)))) / det;
            return;
        }

        // Wheels on one line (a bike, or all on one axle): balance along the line only.
        var detX = (n * sxx) - (sx * sx);
        var detZ = (n * szz) - (sz * sz);
        if (detZ >= detX && detZ > 1e-9)
        {
            l0 = -(sz * bz) / detZ;
            l2 = (n * bz) / detZ;
        }
        else if (detX > 1e-9)
        {
            l0 = -(sx * bx) / detX;
            l1 = (n * bx) / detX;
        }
    }

    private static void LimitToFrictionEllipse(ref float longitudinal, ref float lateral, float maxLongitudinal, float maxLateral)
    {
        if (maxLongitudinal <= 0f || maxLateral <= 0f)
        {
            longitudinal = maxLongitudinal <= 0f ? 0f : Math.Clamp(longitudinal, -maxLongitudinal, maxLongitudinal);
            lateral = maxLateral <= 0f ? 0f : Math.Clamp(lateral, -maxLateral, maxLateral);
            return;
        }

        var u = longitudinal / maxLongitudinal;
        var v = lateral / maxLateral;
        var s = (u * u) + (v * v);
        if (s > 1f)
        {
            var k = 1f / MathF.Sqrt(s);
            longitudinal *= k;
            lateral *= k;
        }
    }

    private void SpinFree(float dt)
    {
        var inertia = 0.5f * _mass * _radius * _radius;
        _angularVelocity += MotorTorque / inertia * dt;
        var braking = BrakeTorque / inertia * dt;
        _angularVelocity = MathF.Abs(_angularVelocity) <= braking ? 0f : _angularVelocity - (MathF.Sign(_angularVelocity) * braking);
        _angularVelocity /= 1f + (WheelDampingRate * dt);
        AdvanceSpin(dt);
    }

    private void AdvanceSpin(float dt)
    {
        _spinDegrees = (_spinDegrees + (_angularVelocity * dt * MathX.Rad2Deg)) % 360f;
    }
}
