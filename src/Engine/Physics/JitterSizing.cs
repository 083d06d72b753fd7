using System.Reflection;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace TapRally.Engine.Physics;

/// <summary>
/// Sizes two of Jitter's inner collections for the game, which Jitter offers no setting for: the
/// broad phase's list of overlapping pairs, and a new body's lists of what it touches.
/// </summary>
/// <remarks>
/// Both are set through reflection on the fields of the Jitter version this project pins. Should
/// they ever be missing, the collections stay as Jitter makes them (a slower step, or a few bytes
/// allocated in play; never a wrong result), and a test fails to say so.
/// </remarks>
internal static class JitterSizing
{
    /// <summary>Slots the pair list starts with: a power of two, as Jitter's hashing needs.</summary>
    public const int PairSlots = 1024;

    /// <summary>Bodies and contact records a new body has room for before its lists grow.</summary>
    public const int ContactRoom = 8;

    private static readonly FieldInfo? PairSetField =
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? PairSlotsField = PairSetField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    private static readonly FieldInfo? ConnectionsField = typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? ContactsField = typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>
    /// Gives a new world's empty pair list <see cref="PairSlots"/> slots; whether it could.
    /// </summary>
    /// <remarks>
    /// Jitter's list starts at 16,384 slots (128 KB), and its narrow phase walks every slot each
    /// step, however few pairs are listed: 17 µs of a 44 µs step in a race of 8 cars, which lists
    /// about 40 pairs (32 cars list about 300). The list grows on its own, straight to its usual
    /// size, once half of its slots are taken.
    /// </remarks>
    public static bool StartPairListSmall(JitterWorld world)
    {
        var set = PairSetField?.GetValue(world.DynamicTree);
        if (set is null || PairSlotsField?.GetValue(set) is not Array slots || slots.Length <= PairSlots || world.DynamicTree.HashSetInfo.Count != 0)
        {
            return false;
        }

        PairSlotsField.SetValue(set, Array.CreateInstance(slots.GetType().GetElementType()!, PairSlots));
        return true;
    }

    /// <summary>
    /// Makes room in a new body's list of the bodies it touches and its set of contact records,
    /// which Jitter makes empty and grows at the body's first touches: a few dozen bytes each, in
    /// the middle of a race, whenever a car first meets another car or a cone. Made with the body,
    /// the room costs nothing in play.
    /// </summary>
    public static void ReserveContactRoom(RigidBody body)
    {
        var (bodies, contacts) = ContactLists(body);
        bodies?.EnsureCapacity(ContactRoom);
        contacts?.EnsureCapacity(ContactRoom);
    }

    /// <summary>How many bodies and contact records a body's lists hold before they grow (0 when they cannot be found).</summary>
    internal static (int Bodies, int Contacts) ContactRoomOf(RigidBody body)
    {
        var (bodies, contacts) = ContactLists(body);
        return (bodies?.Capacity ?? 0, contacts?.EnsureCapacity(0) ?? 0);
    }

    /// <summary>A body's list of the bodies it touches and its set of contact records, where this Jitter version keeps them.</summary>
    private static (List<RigidBody>? Bodies, HashSet<Arbiter>? Contacts) ContactLists(RigidBody body) =>
        (ConnectionsField?.GetValue(body) as List<RigidBody>, ContactsField?.GetValue(body) as HashSet<Arbiter>);
}
