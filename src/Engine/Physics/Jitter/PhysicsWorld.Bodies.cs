using Jitter2.Dynamics;

namespace TapRally.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _scratchColliders = [];
    private int _colliderCount;
    private bool _roomNeeded;
    private int _recordRoomBodies;

    internal void Register(Rigidbody rb)
    {
        var jitter = CreateJitterBody();
        var body = new PhysicsBody(rb, rb.Transform) { Jitter = jitter };
        jitter.Tag = body;
        rb.Configure(jitter);
        rb.Body = body;
        var transform = rb.Transform;
        body.SyncedPosition = transform.Position;
        body.SyncedRotation = transform.Rotation;
        jitter.Position = body.SyncedPosition;
        jitter.Orientation = body.SyncedRotation;
        rb.ResetPoses(body.SyncedPosition, body.SyncedRotation);
        _rigidbodies.Add(rb);
        MarkDirty(body);

        // Colliders of the object and below it now move with this body.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var collider in _scratchColliders)
        {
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
        rb.Body = null;
        body.Removed = true;
        _rigidbodies.Remove(rb);
        RemoveJitterBody(body);

        // Its colliders fall back to an ancestor's body or become static.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        body.Colliders.Clear();
        foreach (var collider in _scratchColliders)
        {
            collider.Body = null;
            Rebind(collider);
        }

        _scratchColliders.Clear();
    }

    internal void Register(Collider collider)
    {
        collider.Registered = true;
        _colliderCount++;
        _roomNeeded = true;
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
        _colliderCount--;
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
        if (!body.Dirty && !body.Removed)
        {
            body.Dirty = true;
            _dirtyBodies.Add(body);
        }
    }

    /// <summary>
    /// Builds the shapes of bodies changed since the last step or query, then, when bodies or
    /// colliders were added, makes room for them in the collections that grow with their number.
    /// </summary>
    internal void Flush()
    {
        if (_dirtyBodies.Count > 0)
        {
            // Index loop: a rebuild never adds bodies, but stay safe against it.
            for (var i = 0; i < _dirtyBodies.Count; i++)
            {
                var body = _dirtyBodies[i];
                body.Dirty = false;
                if (!body.Removed)
                {
                    Rebuild(body);
                }
            }

            _dirtyBodies.Clear();
        }

        if (_roomNeeded)
        {
            _roomNeeded = false;
            MakeRoom();
        }
    }

    /// <summary>A new Jitter body, with room for its first touches; the room for one more body follows at the next flush.</summary>
    private RigidBody CreateJitterBody()
    {
        var jitter = EnsureJitter().CreateRigidBody();
        JitterRoom.ForNewBody(jitter);
        _roomNeeded = true;
        return jitter;
    }

    /// <summary>
    /// Makes room for the registered bodies and colliders in Jitter's collections, the contact
    /// tracker, the list of bodies carried through the step and the mesh look-ups: once for all
    /// the bodies of a scene just built, before their first step.
    /// Left to themselves these grow in play, whenever more bodies or colliders touch at once
    /// than ever before in the world (a reloaded scene's new bodies meeting, a pile-up).
    /// </summary>
    private void MakeRoom()
    {
        if (_jitter is not null)
        {
            JitterRoom.ForBodies(_jitter);
            if (_jitter.RigidBodies.Count > _recordRoomBodies)
            {
                _recordRoomBodies = _jitter.RigidBodies.Count;
                JitterRoom.ForRecords(_jitter);
            }
        }

        _contacts.MakeRoom(_colliderCount * ContactTracker.PairsPerCollider);
        _carried.EnsureCapacity(BodyCount);
        var triangles = 0;
        foreach (var mesh in _meshColliders)
        {
            triangles = Math.Max(triangles, mesh.Grid?.Shapes.Length ?? 0);
        }

        _meshContacts.MakeRoom(triangles);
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
            var body = new PhysicsBody(null, collider.Transform);
            body.Colliders.Add(collider);
            collider.Body = body;
            _staticBodies.Add(body);
            MarkDirty(body);
        }
    }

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
}
