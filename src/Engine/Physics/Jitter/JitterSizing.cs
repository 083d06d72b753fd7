using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace TapRally.Engine.Physics;

/// <summary>
/// Sizes Jitter's inner collections for the game, which Jitter offers no setting for: the broad
/// phase's list of overlapping pairs, a new body's lists of what it touches, and the collections
/// that grow with the number of bodies (the islands' body sets, the contact records' table and
/// their pool, the step's own lists of islands and contact records).
/// </summary>
/// <remarks>
/// All are set through reflection on the fields of the Jitter version this project pins. Should
/// they ever be missing, the collections stay as Jitter makes them (a slower step, or a few bytes
/// allocated in play; never a wrong result), and a test fails to say so.
/// </remarks>
internal static class JitterSizing
{
    /// <summary>Slots the pair list starts with: a power of two, as Jitter's hashing needs.</summary>
    public const int PairSlots = 1024;

    /// <summary>Bodies and contact records a new body has room for before its lists grow.</summary>
    public const int ContactRoom = 8;

    /// <summary>
    /// Contact records made ready per registered body: each body's list has room for
    /// <see cref="ContactRoom"/> of them, and each record sits in the lists of both its bodies.
    /// </summary>
    public const int RecordsPerBody = ContactRoom / 2;

    /// <summary>
    /// Pair list slots per registered body: room for 16 pairs a body before the list is half full
    /// and grows. The densest race start (128 cars 4.5 m apart, every car's trigger over its
    /// neighbours' balls) lists about 19 pairs a body, within the 16,384 slots that gives.
    /// </summary>
    public const int PairSlotsPerBody = 32;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? PairSetField = typeof(DynamicTree).GetField("potentialPairs", Private);

    private static readonly FieldInfo? PairSlotsField = PairSetField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    private static readonly FieldInfo? ConnectionsField = typeof(RigidBody).GetField("InternalConnections", Private);

    private static readonly FieldInfo? ContactsField = typeof(RigidBody).GetField("InternalContacts", Private);

    private static readonly FieldInfo? IslandBodiesField = typeof(Island).GetField("InternalBodies", Private);

    private static readonly FieldInfo? IslandPoolField = typeof(JitterWorld).GetField("islandPool", Private);

    private static readonly FieldInfo? RecordTableField = typeof(JitterWorld).GetField("arbiters", Private);

    private static readonly FieldInfo? RecordShardsField = RecordTableField?.FieldType.GetField("dictionaries", Private);

    private static readonly FieldInfo? RecordPoolField = typeof(JitterWorld).GetField("arbiterPool", Private);

    /// <summary>The slots Jitter starts the pair list with, and grows it to from fewer.</summary>
    private static readonly int JitterPairSlots = PairSetField?.FieldType.GetField("MinimumSize", BindingFlags.Static | BindingFlags.Public)?.GetValue(null) as int? ?? PairSlots;

    /// <summary>Jitter's own resize of the pair list, which moves the listed pairs to the new slots.</summary>
    private static readonly MethodInfo? PairResizeMethod = PairSetField?.FieldType.GetMethod("Resize", Private, [typeof(int)]);

    /// <summary>The step's lists that hold up to one entry per body: islands that fall asleep or wake, and the islands' ranges in the solve order.</summary>
    private static readonly FieldInfo?[] StepBodyLists = Fields("inactivateIslands", "islandRanges");

    /// <summary>The step's lists that hold up to every contact record: new, broken, reported and retired ones, and the solve order.</summary>
    private static readonly FieldInfo?[] StepRecordLists = Fields("deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters", "sortedContacts");

    /// <summary>The queues and lists an island split searches with: kept per thread, for every world stepped on it.</summary>
    private static readonly PropertyInfo?[] SplitSearchProperties = SplitSearch(typeof(JitterWorld).Assembly.GetType("Jitter2.Collision.IslandHelper"));

    /// <summary>
    /// Makes, on this thread, what Jitter's convex search makes at its first use: the heap of its
    /// penetration search, which it keeps per thread (35 KB, made at a body's first deep contact),
    /// and the tables of its contact manifold builder (made by its static constructor at the first
    /// touch of two of its shapes). Made with a world, on the thread that steps it, they are not
    /// made in the middle of a session's first race.
    /// </summary>
    public static void PrepareSearch()
    {
        RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
        var box = new BoxShape(1f);
        NarrowPhase.MprEpa(box, box, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.5f, 0.25f, 0.125f), out _, out _, out _, out _);
    }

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

    /// <summary>
    /// Makes room for the world's bodies (as many as it holds now) in the collections that grow
    /// with them, which Jitter grows in play, a few hundred bytes at a time, whenever one of them
    /// first holds more than ever before (most of them in a session's first race). Called once
    /// bodies have been added, before they step.
    /// </summary>
    /// <remarks>
    /// <para>
    /// The islands' body sets: bodies that touch share an island, and an island's set grows when
    /// islands merge or split (a car running into another or into a cone), in whichever pooled
    /// island Jitter picks. Any island may come to hold every body, so each one, pooled ones
    /// included, gets room for all of them: some 600 bytes an island in a race of 8 cars. The
    /// pool itself gets room for an island per body.
    /// </para>
    /// <para>
    /// The queues and lists a split searches the island with, from both of its ends, hold up to
    /// every body of the island. Jitter keeps them per thread, so they are sized on the thread that
    /// adds the bodies, the one that steps them.
    /// </para>
    /// <para>
    /// The contact records: Jitter files them in 17 tables by a hash of their shapes' numbers,
    /// seeded anew in every process, so which table fills up changes from run to run (a race
    /// allocated in one run and not in the next). Each table gets room for as many records as
    /// there are bodies, over four times its share of the <see cref="RecordsPerBody"/> per body
    /// the pool is filled to (a race holds about one record per body at most).
    /// </para>
    /// <para>
    /// A static body's set of records gets room for every shape in the world, as the road lies
    /// under all the cars' balls at once. The pair list gets <see cref="PairSlotsPerBody"/> slots
    /// per body.
    /// </para>
    /// </remarks>
    public static void ReserveBodyRoom(JitterWorld world)
    {
        var bodies = world.RigidBodies.Count;
        foreach (var island in Islands(world))
        {
            IslandBodies(island)?.EnsureCapacity(bodies);
        }

        (IslandPoolField?.GetValue(world) as Stack<Island>)?.EnsureCapacity(bodies);

        foreach (var search in SplitSearchProperties)
        {
            switch (search?.GetValue(null))
            {
                case Queue<RigidBody> queue:
                    queue.EnsureCapacity(bodies);
                    break;
                case List<RigidBody> list:
                    list.EnsureCapacity(bodies);
                    break;
            }
        }

        var records = 0;
        foreach (var shard in RecordShards(world))
        {
            shard.EnsureCapacity(bodies);
            records += shard.Count;
        }

        var room = bodies * RecordsPerBody;
        if (RecordPoolField?.GetValue(world) is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(room);
            while (pool.Count + records < room)
            {
                pool.Push(new Arbiter());
            }
        }

        // A static body may touch every moving shape at once (the road under all the cars' balls),
        // with one contact record for each.
        var shapes = 0;
        foreach (var body in world.RigidBodies)
        {
            shapes += body.Shapes.Count;
        }

        foreach (var body in world.RigidBodies)
        {
            if (body.MotionType == MotionType.Static)
            {
                ContactLists(body).Contacts?.EnsureCapacity(shapes);
            }
        }

        SizePairList(world, bodies);
    }

    /// <summary>
    /// Makes room for the world's bodies (as many as it holds now) in the step's own lists: the
    /// islands that fall asleep or wake and the islands' ranges in the solve order hold up to one
    /// entry per body; the new, broken, reported and retired contact records and the solve order
    /// of the contacts, up to every record the pool is filled to. Jitter grows them in play
    /// whenever a step first holds more than ever before (most of them in a session's first race).
    /// </summary>
    /// <remarks>
    /// The lists are the world's own and keep their room, and some are reached only through
    /// reflection, which allocates a little on each call: call it when the world holds more bodies
    /// than ever before, not for every body added.
    /// </remarks>
    public static void ReserveStepRoom(JitterWorld world)
    {
        var bodies = world.RigidBodies.Count;
        foreach (var field in StepBodyLists)
        {
            EnsureRoom(field?.GetValue(world), bodies);
        }

        foreach (var field in StepRecordLists)
        {
            EnsureRoom(field?.GetValue(world), bodies * RecordsPerBody);
        }
    }

    /// <summary>How many bodies and contact records a body's lists hold before they grow (0 when they cannot be found).</summary>
    internal static (int Bodies, int Contacts) ContactRoomOf(RigidBody body)
    {
        var (bodies, contacts) = ContactLists(body);
        return (bodies?.Capacity ?? 0, contacts?.EnsureCapacity(0) ?? 0);
    }

    /// <summary>
    /// The fewest bodies any island (in use or pooled) and any of this thread's split searches
    /// holds before growing, and islands the pool holds; the fewest contact records any table
    /// holds, and the records in use and pooled (0 where they cannot be found).
    /// </summary>
    internal static (int IslandBodies, int SearchBodies, int TableRecords, int Records) BodyRoomOf(JitterWorld world)
    {
        var islandBodies = (IslandPoolField?.GetValue(world) as Stack<Island>)?.EnsureCapacity(0) ?? 0;
        foreach (var island in Islands(world))
        {
            islandBodies = Math.Min(islandBodies, IslandBodies(island)?.EnsureCapacity(0) ?? 0);
        }

        var searchBodies = int.MaxValue;
        foreach (var search in SplitSearchProperties)
        {
            searchBodies = Math.Min(searchBodies, RoomOf(search?.GetValue(null)));
        }

        var tableRecords = int.MaxValue;
        var records = 0;
        foreach (var shard in RecordShards(world))
        {
            tableRecords = Math.Min(tableRecords, shard.EnsureCapacity(0));
            records += shard.Count;
        }

        var pool = RecordPoolField?.GetValue(world) as Stack<Arbiter>;
        return (islandBodies, searchBodies, tableRecords == int.MaxValue ? 0 : tableRecords, pool is null ? 0 : records + pool.Count);
    }

    /// <summary>
    /// The fewest entries the step's per-body lists and its per-record lists hold before growing,
    /// and the fewest contact records a static body holds before its set grows (0 where they
    /// cannot be found).
    /// </summary>
    internal static (int BodyLists, int RecordLists, int StaticContacts) StepRoomOf(JitterWorld world)
    {
        var bodyLists = int.MaxValue;
        foreach (var field in StepBodyLists)
        {
            bodyLists = Math.Min(bodyLists, RoomOf(field?.GetValue(world)));
        }

        var recordLists = int.MaxValue;
        foreach (var field in StepRecordLists)
        {
            recordLists = Math.Min(recordLists, RoomOf(field?.GetValue(world)));
        }

        var staticContacts = int.MaxValue;
        foreach (var body in world.RigidBodies)
        {
            if (body.MotionType == MotionType.Static)
            {
                staticContacts = Math.Min(staticContacts, ContactLists(body).Contacts?.EnsureCapacity(0) ?? 0);
            }
        }

        return (bodyLists, recordLists, staticContacts == int.MaxValue ? 0 : staticContacts);
    }

    /// <summary>
    /// Gives the pair list <see cref="PairSlotsPerBody"/> slots per body, as a power of two from
    /// <see cref="PairSlots"/> up to the size Jitter starts and grows it to. Jitter would grow it
    /// in play, 128 KB at once, when the bodies of a crowded scene start moving.
    /// </summary>
    private static void SizePairList(JitterWorld world, int bodies)
    {
        if (PairSetField?.GetValue(world.DynamicTree) is not { } set || PairSlotsField?.GetValue(set) is not Array slots || PairResizeMethod is null)
        {
            return;
        }

        var wanted = (int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, bodies * PairSlotsPerBody)), (uint)JitterPairSlots);
        if (slots.Length < wanted)
        {
            PairResizeMethod.Invoke(set, [wanted]);
        }
    }

    /// <summary>Makes room for <paramref name="count"/> entries in one of Jitter's lists, stacks or bags.</summary>
    private static void EnsureRoom(object? collection, int count)
    {
        switch (collection)
        {
            case null:
                return;
            case System.Collections.IList:
                if (collection.GetType().GetProperty("Capacity") is { } capacity && (int)capacity.GetValue(collection)! < count)
                {
                    capacity.SetValue(collection, count);
                }

                return;
            default:
                // Stacks and Jitter's own bags, by their method of that name.
                collection.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)])?.Invoke(collection, [count]);
                return;
        }
    }

    /// <summary>How many entries one of Jitter's lists, stacks or bags holds before growing (0 when it cannot be told).</summary>
    private static int RoomOf(object? collection) => collection switch
    {
        null => 0,
        System.Collections.IList => (int?)collection.GetType().GetProperty("Capacity")?.GetValue(collection) ?? 0,
        _ when collection.GetType().GetProperty("InternalSize") is { } size => (int)size.GetValue(collection)!,
        _ => collection.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [0]) as int? ?? 0,
    };

    private static FieldInfo?[] Fields(params string[] names) => [.. names.Select(name => typeof(JitterWorld).GetField(name, Private))];

    /// <summary>A body's list of the bodies it touches and its set of contact records, where this Jitter version keeps them.</summary>
    private static (List<RigidBody>? Bodies, HashSet<Arbiter>? Contacts) ContactLists(RigidBody body) =>
        (ConnectionsField?.GetValue(body) as List<RigidBody>, ContactsField?.GetValue(body) as HashSet<Arbiter>);

    /// <summary>The islands in use and the pooled ones.</summary>
    private static IEnumerable<Island> Islands(JitterWorld world)
    {
        foreach (var island in world.Islands)
        {
            yield return island;
        }

        if (IslandPoolField?.GetValue(world) is Stack<Island> pool)
        {
            foreach (var island in pool)
            {
                yield return island;
            }
        }
    }

    private static HashSet<RigidBody>? IslandBodies(Island island) => IslandBodiesField?.GetValue(island) as HashSet<RigidBody>;

    private static PropertyInfo?[] SplitSearch(Type? helper)
    {
        const BindingFlags Static = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;
        return
        [
            helper?.GetProperty("LeftSearchQueue", Static),
            helper?.GetProperty("RightSearchQueue", Static),
            helper?.GetProperty("VisitedBodiesLeft", Static),
            helper?.GetProperty("VisitedBodiesRight", Static),
        ];
    }

    /// <summary>The tables the contact records are filed in (none when they cannot be found).</summary>
    private static Dictionary<ArbiterKey, Arbiter>[] RecordShards(JitterWorld world) =>
        RecordTableField?.GetValue(world) is { } table && RecordShardsField?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards ? shards : [];
}
