using System.Numerics;
using Jitter2.Dynamics;

namespace TapRally.Engine.Physics;

/// <summary>
/// One Jitter body and the colliders built into it: a <see cref="Rigidbody"/> with the colliders of
/// its object and of descendants that have no body of their own, or one static collider.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(Rigidbody? owner, Transform transform)
    {
        Owner = owner;
        Transform = transform;
    }

    /// <summary>The rigid body component; null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    /// <summary>The object whose pose the body takes and gives.</summary>
    public Transform Transform { get; }

    /// <summary>The Jitter body; null until first built, and after removal.</summary>
    public RigidBody? Jitter { get; set; }

    /// <summary>Colliders in creation order.</summary>
    public List<Collider> Colliders { get; } = [];

    /// <summary>Offset of the Jitter body's origin (its centre of mass) from the object's origin, in the object's frame.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>The transform's pose as last read after the engine wrote it: a different pose means game code moved the object.</summary>
    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; } = Quaternion.Identity;

    /// <summary>Smallest edge of the box round the body's solid shapes, in metres (0 without shapes).</summary>
    public float Thickness { get; set; }

    /// <summary>Its shapes must be rebuilt before the next step or query.</summary>
    public bool Dirty { get; set; }

    /// <summary>Removed from the simulation for good.</summary>
    public bool Removed { get; set; }

    /// <summary>Gets gravity and pending forces in the next step although Jitter still has it asleep.</summary>
    public bool WakeRequested { get; set; }

    /// <summary>
    /// Moved by its object: placed at the object's pose before the step and moving through it at
    /// the object's speed (<see cref="CarriedVelocity"/>), so Jitter's pose runs a step ahead of the
    /// object's until the next placement.
    /// </summary>
    public bool Carried { get; set; }

    /// <summary>The object's speed added to the body's own for the current step.</summary>
    public Vector3 CarriedVelocity { get; set; }

    /// <summary>Asleep or static: Jitter runs no collision detection for it.</summary>
    public bool IsResting => Jitter is null || !Jitter.IsActive;
}
