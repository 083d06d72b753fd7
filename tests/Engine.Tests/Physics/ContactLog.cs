/*
 * Keeps a text log of the contact callbacks in the order they are called, so tests can compare
 * what two objects heard as plain lists. The six callbacks go through Add, which stamps the
 * current physics step; Count and StepsOf split the lines again to filter by kind. A collision
 * enter also stores its details, which the next enter overwrites and trigger callbacks leave
 * alone.
 */
using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

/// <summary>Records the contact callbacks its object receives, as "step kind other".</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Events { get; } = [];

    /// <summary>The first contact point and relative velocity of the last enter.</summary>
    public ContactPoint? EnterPoint { get; private set; }

    public Vector3 EnterRelativeVelocity { get; private set; }

    /// <summary>
    /// Null when the other collider belongs to no rigid body, as with the static ground.
    /// </summary>
    public Rigidbody? EnterRigidbody { get; private set; }

    public Transform? EnterTransform { get; private set; }

    /// <summary>
    /// Compares the whole second word, so "enter" does not count "trigger-enter".
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.Split(' ')[1] == kind);

    /// <summary>The physics steps at which <paramref name="kind"/> arrived.</summary>
    public long[] StepsOf(string kind) => [.. Events.Where(e => e.Split(' ')[1] == kind).Select(e => long.Parse(e.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture))];

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Add("enter", collision.Collider);
        // An enter without contact points stores null, clearing the point of an earlier enter.
        EnterPoint = collision.ContactCount > 0 ? collision.GetContact(0) : null;
        EnterRelativeVelocity = collision.RelativeVelocity;
        EnterRigidbody = collision.Rigidbody;
        EnterTransform = collision.Transform;
    }

    protected internal override void OnCollisionStay(Collision collision) => Add("stay", collision.Collider);

    protected internal override void OnCollisionExit(Collision collision) => Add("exit", collision.Collider);

    protected internal override void OnTriggerEnter(Collider other) => Add("trigger-enter", other);

    protected internal override void OnTriggerStay(Collider other) => Add("trigger-stay", other);

    protected internal override void OnTriggerExit(Collider other) => Add("trigger-exit", other);

    /// <summary>
    /// Step and kind must stay the first two words, separated by single spaces, because Count and
    /// StepsOf read them by position.
    /// </summary>
    private void Add(string kind, Collider other) => Events.Add($"{World.Time.FixedStepCount} {kind} {other.Name}");
}
