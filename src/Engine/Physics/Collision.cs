using System.Numerics;

namespace TapRally.Engine.Physics;

/// <summary>
/// What a collision callback is told about a contact, seen from the receiving object. The engine
/// reuses one instance for every callback: read it inside the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>Most points a contact reports.</summary>
    public const int MaxContacts = 4;

    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body; null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other body's transform, or the other collider's when it is static.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>The other body's velocity minus this one's, at the start of the step, in metres per second.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Points of this step's contact (none in an exit).</summary>
    public int ContactCount { get; internal set; }

    /// <summary>The points of this step's contact, deepest first.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void SetContact(int index, in ContactPoint point) => _contacts[index] = point;
}
