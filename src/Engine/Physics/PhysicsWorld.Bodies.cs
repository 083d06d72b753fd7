/*
 * Ties the engine's colliders and rigid bodies to Jitter bodies. Each registered collider belongs
 * to the body of the nearest registered rigid body on its object or above it, or else, if it has a
 * shape, to a static body of its own. Registering, unregistering or changing something only
 * updates these links and queues the affected bodies as dirty; Flush then rebuilds their shapes,
 * pose, material and mass in one go. Code that reads the Jitter world must therefore call Flush
 * first, as the ray casts do.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;

namespace TapRally.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Working list of a single Rebuild, empty between calls.
    /// </summary>
    private readonly List<RigidBodyShape> _shapes = [];
    /// <summary>
    /// Holds a copy of the colliders to rebind, because Rebind edits the bodies' own collider lists
    /// during the loop. Both rigid body methods share it, so neither may run inside the other's
    /// loop.
    /// </summary>
    private readonly List<Collider> _scratchColliders = [];

    internal void Register(Rigidbody rb)
    {
        var jitter = EnsureJitter().CreateRigidBody();
        var body = new PhysicsBody(rb, rb.Transform) { Jitter = jitter };
        jitter.Tag = body;
        rb.Configure(jitter);
        // Must be set before the colliders are rebound: FindRigidbody passes over a rigid body
        // whose Body is null.
        rb.Body = body;
        var transform = rb.Transform;
        body.SyncedPosition = transform.Position;
        body.SyncedRotation = transform.Rotation;
        jitter.Position = body.SyncedPosition;
        jitter.Orientation = body.SyncedRotation;
        rb.ResetPoses(body.SyncedPosition, body.SyncedRotation);
        _rigidbodies.Add(rb);
        // Queued even when no collider follows, since the mass and the motion type are also
        // applied by Rebuild.
        MarkDirty(body);

        // Colliders of the object and below it now move with this body.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var collider in _scratchColliders)
        {
            // A collider not registered yet is skipped here and finds this body in its own
            // Register call.
            if (collider.Registered)
            {
                Rebind(collider);
            }
        }

        _scratchColliders.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        rb.Release(body.Jitter!);
        // Cleared before the rebinding below, so that FindRigidbody looks past this rigid body to
        // one further up.
        rb.Body = null;
        // The body may still be waiting in the dirty list; this flag makes Flush skip it and keeps
        // MarkDirty from queuing it again.
        body.Removed = true;
        _rigidbodies.Remove(rb);
        RemoveJitterBody(body);

        // Its colliders fall back to an ancestor's body or become static.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        body.Colliders.Clear();
        foreach (var collider in _scratchColliders)
        {
            // The old body's list is already empty, so the link is cut by hand. With Body null,
            // Rebind neither returns early nor has anything to detach.
            collider.Body = null;
            Rebind(collider);
        }

        _scratchColliders.Clear();
    }

    internal void Register(Collider collider)
    {
        collider.Registered = true;
        if (collider is WheelCollider wheel)
        {
            _wheels.Add(wheel);
        }
        else if (collider is MeshCollider mesh)
        {
            _meshColliders.Add(mesh);
        }

        Rebind(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.Registered)
        {
            return;
        }

        collider.Registered = false;
        if (collider is WheelCollider wheel)
        {
            _wheels.Remove(wheel);
        }
        else if (collider is MeshCollider mesh)
        {
            _meshColliders.Remove(mesh);
        }

        _contacts.Remove(collider);
        Detach(collider);
    }

    /// <summary>A setting of the collider changed: rebuild its body's shapes.</summary>
    internal void MarkDirty(Collider collider)
    {
        // A collider without a shape and without a rigid body above it has no body, so there is
        // nothing to rebuild.
        if (collider.Body is { } body)
        {
            MarkDirty(body);
        }
    }

    /// <summary>A collider turned into or out of a trigger: its contacts end and start anew.</summary>
    internal void OnTriggerChanged(Collider collider)
    {
        if (collider.Registered)
        {
            _contacts.Remove(collider);
            MarkDirty(collider);
        }
    }

    internal void MarkDirty(PhysicsBody body)
    {
        // The flag keeps a body from being queued twice, however many of its colliders change
        // before the next Flush.
        if (!body.Dirty && !body.Removed)
        {
            body.Dirty = true;
            _dirtyBodies.Add(body);
        }
    }

    /// <summary>Builds the shapes of bodies changed since the last step or query.</summary>
    internal void Flush()
    {
        if (_dirtyBodies.Count == 0)
        {
            return;
        }

        // Index loop: a rebuild never adds bodies, but stay safe against it.
        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            var body = _dirtyBodies[i];
            // Cleared before the rebuild, so that a change made during it queues the body again;
            // the loop rereads Count and reaches that entry too.
            body.Dirty = false;
            if (!body.Removed)
            {
                Rebuild(body);
            }
        }

        _dirtyBodies.Clear();
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above it.</summary>
    private static Rigidbody? FindRigidbody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is { Body: not null } rb)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>
    /// Moves a collider to the body it should belong to now. Nothing happens when the owner is
    /// unchanged, which includes a static collider that still finds no rigid body, as both sides
    /// are then null.
    /// </summary>
    private void Rebind(Collider collider)
    {
        var target = FindRigidbody(collider);
        var current = collider.Body;
        if (current is not null && current.Owner == target)
        {
            return;
        }

        Detach(collider);
        if (target is not null)
        {
            var body = target.Body!;
            // Keeps the list in creation order, so that the first solid collider, which gives the
            // body its material, does not depend on the order of registration. With indices 2, 5
            // and 9 present, a collider with index 7 goes in at position 2.
            var at = 0;
            while (at < body.Colliders.Count && body.Colliders[at].CreationIndex < collider.CreationIndex)
            {
                at++;
            }

            body.Colliders.Insert(at, collider);
            collider.Body = body;
            MarkDirty(body);
        }
        else if (collider.HasShape)
        {
            // A null owner marks the body as static. Its Jitter body is only created by the first
            // Rebuild.
            var body = new PhysicsBody(null, collider.Transform);
            body.Colliders.Add(collider);
            collider.Body = body;
            _staticBodies.Add(body);
            MarkDirty(body);
        }
    }

    /// <summary>
    /// A static body exists for its one collider and goes with it, while a rigid body's body stays
    /// and is rebuilt from the colliders left.
    /// </summary>
    private void Detach(Collider collider)
    {
        if (collider.Body is not { } body)
        {
            return;
        }

        collider.Body = null;
        body.Colliders.Remove(collider);
        if (body.Owner is null)
        {
            body.Removed = true;
            _staticBodies.Remove(body);
            RemoveJitterBody(body);
        }
        else
        {
            MarkDirty(body);
        }
    }

    private void RemoveJitterBody(PhysicsBody body)
    {
        // A static body that was removed before its first Flush has no Jitter body yet.
        if (body.Jitter is not { } jitter)
        {
            return;
        }

        // Bodies resting on this one would otherwise sleep on in mid-air.
        foreach (var other in jitter.Connections)
        {
            if (other.MotionType == MotionType.Dynamic)
            {
                other.SetActivationState(true);
                if (other.Tag is PhysicsBody otherBody)
                {
                    otherBody.WakeRequested = true;
                }
            }
        }

        _jitter!.Remove(jitter);
        body.Jitter = null;
    }

    /// <summary>
    /// Brings the Jitter body in line with its colliders. The order matters: the centre of mass is
    /// needed to place the shapes, and thickness and mass are read from the shapes once they are
    /// attached.
    /// </summary>
    private void Rebuild(PhysicsBody body)
    {
        var owner = body.Owner;
        var jitter = body.Jitter;
        if (jitter is null)
        {
            jitter = EnsureJitter().CreateRigidBody();
            jitter.MotionType = MotionType.Static;
            jitter.Tag = body;
            body.Jitter = jitter;
        }
        else if (jitter.Shapes.Count > 0)
        {
            // Preserve leaves the mass alone while shapes come and go; SetMass sets it once at the
            // end.
            jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        if (owner is not null && jitter.MotionType != owner.MotionType)
        {
            jitter.MotionType = owner.MotionType;
        }

        var frame = body.Transform;
        var framePosition = frame.Position;
        var frameRotation = frame.Rotation;
        var dynamic = owner is { IsKinematic: false };
        var com = Vector3.Zero;
        if (owner is not null)
        {
            // A centre set on the rigid body wins over the computed one. Static bodies keep zero,
            // so their Jitter position equals the transform's.
            com = owner.ExplicitCenterOfMass ?? ComputeCenterOfMass(body, framePosition, frameRotation, dynamic);
        }

        _shapes.Clear();
        foreach (var collider in body.Colliders)
        {
            var placement = Placement(collider, framePosition, frameRotation, com, dynamic);
            // Marks where this collider's shapes begin, so that a failure halfway drops only its
            // own. If 5 shapes were listed and it added 2 before throwing, those 2 are removed and
            // the 5 stay.
            var before = _shapes.Count;
            try
            {
                collider.BuildShapes(placement, _shapes);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                _shapes.RemoveRange(before, _shapes.Count - before);
                World.Log.LogWarning("{Object}: its {Collider} has no usable shape ({Reason}); it is left out of the simulation", collider.Name, collider.GetType().Name, e.Message);
            }
        }

        body.CenterOfMass = com;
        // Jitter places a body by its centre of mass, so the local centre is turned into world
        // axes and added. A frame at (10, 0, 0) turned 90 degrees about Z with centre (0, 0.5, 0)
        // gives (9.5, 0, 0).
        jitter.Position = framePosition + Vector3.Transform(com, frameRotation);
        jitter.Orientation = frameRotation;
        foreach (var shape in _shapes)
        {
            jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        _shapes.Clear();
        // The synced pose is that of the transform, not of the centre of mass.
        body.SyncedPosition = framePosition;
        body.SyncedRotation = frameRotation;
        ApplyMaterial(body, jitter);
        if (owner is not null)
        {
            body.Thickness = Thickness(jitter);
            SetMass(owner, jitter);
            WheelCollider.DistributeSprungMass(body, owner);
        }
        else
        {
            // NOTE: a static body starts awake, with its shapes' proxies active in the broad
            // phase, and Jitter only puts it to rest once nothing touches it: a track's thousands
            // of triangles would be updated every step of a race (~0.35 ms a step). Rest it now.
            jitter.SetActivationState(false);
        }
    }

    /// <summary>
    /// Expresses the collider's pose relative to the body's centre of mass, in the body's axes. The
    /// conjugate serves as the inverse because the rotation has unit length. With an unturned frame
    /// at (10, 0, 0) and centre (0, 1, 0), a collider at (12, 1, 0) lands at (2, 0, 0).
    /// </summary>
    private static ShapePlacement Placement(Collider collider, Vector3 framePosition, Quaternion frameRotation, Vector3 com, bool dynamic)
    {
        var t = collider.Transform;
        var inverse = Quaternion.Conjugate(frameRotation);
        var position = Vector3.Transform(t.Position - framePosition, inverse) - com;
        var rotation = Quaternion.Normalize(inverse * t.Rotation);
        return new ShapePlacement(position, rotation, t.LossyScale, dynamic);
    }

    /// <summary>Volume-weighted centre of the solid colliders, in the body's frame.</summary>
    private Vector3 ComputeCenterOfMass(PhysicsBody body, Vector3 framePosition, Quaternion frameRotation, bool dynamic)
    {
        // Each centroid counts by its volume: volume 2 at x = 0 and volume 1 at x = 3 give x = 1.
        // Overlapping colliders count in full.
        var volume = 0f;
        var sum = Vector3.Zero;
        foreach (var collider in body.Colliders)
        {
            if (collider.IsTrigger || !collider.HasShape)
            {
                continue;
            }

            try
            {
                // Placed with a zero centre, since the centre is what is being sought; the
                // centroids are thus relative to the frame's origin.
                var placement = Placement(collider, framePosition, frameRotation, Vector3.Zero, dynamic);
                if (collider.TryGetVolume(placement, out var v, out var centroid))
                {
                    volume += v;
                    sum += centroid * v;
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                World.Log.LogDebug("{Object}: no volume for the centre of mass ({Reason})", collider.Name, e.Message);
            }
        }

        // Without any volume the centre falls back to the frame's origin, which also avoids a
        // division by zero.
        return volume > 0f ? sum / volume : Vector3.Zero;
    }

    /// <summary>Inertia of the solid shapes about the centre of mass, scaled to the body's mass.</summary>
    private static void SetMass(Rigidbody owner, RigidBody jitter)
    {
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var shape in jitter.Shapes)
        {
            // Triangles and triggers add neither inertia nor volume.
            if (shape is TriangleShape || shape is not IColliderShape { Collider.IsTrigger: false })
            {
                continue;
            }

            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
            inertia += shapeInertia;
            volume += shapeVolume;
        }

        var mass = owner.Mass;
        // The summed inertia belongs to a mass equal to the volume, so it is scaled by mass over
        // volume: 1000 kg over a volume of 2 gives a factor of 500. With no volume, a multiple of
        // the identity stands in, so the inertia does not become zero.
        inertia = volume > 0f ? inertia * (mass / volume) : JSymmetricMatrix.Identity * mass;
        jitter.SetMassInertia(inertia, mass);
    }

    /// <summary>
    /// Shortest side of the box round all non-trigger shapes, measured in the body's own axes so
    /// that its current rotation does not matter. Shapes spanning 2 by 0.5 by 4 give 0.5; a body
    /// without solid shapes gives 0.
    /// </summary>
    private static float Thickness(RigidBody jitter)
    {
        var any = false;
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var shape in jitter.Shapes)
        {
            if (shape is IColliderShape { Collider.IsTrigger: true })
            {
                continue;
            }

            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            min = JVector.Min(min, box.Min);
            max = JVector.Max(max, box.Max);
            any = true;
        }

        if (!any)
        {
            return 0f;
        }

        var size = max - min;
        return MathF.Min(size.X, MathF.Min(size.Y, size.Z));
    }

    private static void ApplyMaterial(PhysicsBody body, RigidBody jitter)
    {
        PhysicMaterial? material = null;
        foreach (var collider in body.Colliders)
        {
            if (!collider.IsTrigger && collider.HasShape)
            {
                // The first solid collider decides even when its material is null; the body then
                // gets the default friction and no bounce, and later colliders are not asked.
                material = collider.SharedMaterial;
                break;
            }
        }

        jitter.Friction = material?.Friction ?? PhysicMaterial.DefaultFriction;
        jitter.Restitution = material?.Bounciness ?? 0f;
    }
}
