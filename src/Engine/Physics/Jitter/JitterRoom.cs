using System.Diagnostics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace TapRally.Engine.Physics;

/// <summary>
/// Makes room, before a scene's first step, in the Jitter collections that would otherwise grow in
/// the middle of every race, not only a session's first: a new body's set of contact records and
/// list of the bodies it touches (the road's set holds one record per ball on it), the islands'
/// body sets and the collections an island split searches with, and the tables the contact
/// records are filed in.
/// </summary>
/// <remarks>
/// NOTE: saves what those collections allocate in each race after the first: 0.3 to 0.4 bytes a
/// frame in a race of 8 cars, about 3 with 32 and 30 to 35 with 128, where the race benchmark
/// shows 0. Jitter has no setting for their size. The record tables are filled through Jitter's
/// public API; the rest is reached through typed accessors to members of Jitter
/// <see cref="JitterVersion"/>, used only when that version is loaded (a test fails on any other).
/// </remarks>
internal static class JitterRoom
{
    /// <summary>The Jitter version whose fields the accessors name.</summary>
    public const string JitterVersion = "2.13.0";

    /// <summary>Bodies and contact records a new body has room for before its collections grow.</summary>
    public const int ContactRoom = 8;

    /// <summary>Contact records made per body to give the tables room: a race holds about one a body at once, and a table may get many times its share.</summary>
    public const int RecordsPerBody = 16;

    /// <summary>Jitter's internal class that splits islands.</summary>
    private const string IslandHelper = "Jitter2.Collision.IslandHelper, Jitter2";

    /// <summary>Whether the loaded Jitter is the version the accessors were written for.</summary>
    public static bool Supported { get; } = LoadedVersion().StartsWith(JitterVersion + "+", StringComparison.Ordinal) || LoadedVersion() == JitterVersion;

    /// <summary>Jitter's product version, e.g. "2.13.0+8f72ddf"; empty when it cannot be read.</summary>
    public static string LoadedVersion()
    {
        var location = typeof(JitterWorld).Assembly.Location;
        return location.Length > 0 ? FileVersionInfo.GetVersionInfo(location).ProductVersion ?? "" : "";
    }

    /// <summary>Room for a new body's first touches.</summary>
    public static void ForNewBody(RigidBody body)
    {
        if (Supported)
        {
            Contacts(body).EnsureCapacity(ContactRoom);
            Connections(body).EnsureCapacity(ContactRoom);
        }
    }

    /// <summary>
    /// Room for the world's bodies (as many as it holds now): every island, pooled ones included,
    /// may come to hold all of them, and a static body may touch every moving shape at once.
    /// </summary>
    public static void ForBodies(JitterWorld world)
    {
        if (!Supported)
        {
            return;
        }

        var bodies = world.RigidBodies.Count;
        foreach (var island in world.Islands)
        {
            IslandBodies(island).EnsureCapacity(bodies);
        }

        var pool = IslandPool(world);
        pool.EnsureCapacity(bodies);
        foreach (var island in pool)
        {
            IslandBodies(island).EnsureCapacity(bodies);
        }

        // An island split searches the island from both of its ends, with collections Jitter keeps
        // per thread: these are sized on the thread that adds the bodies, the one that steps them.
        SearchQueue(null, left: true).EnsureCapacity(bodies);
        SearchQueue(null, left: false).EnsureCapacity(bodies);
        Visited(null, left: true).EnsureCapacity(bodies);
        Visited(null, left: false).EnsureCapacity(bodies);

        var shapes = 0;
        foreach (var body in world.RigidBodies)
        {
            shapes += body.Shapes.Count;
        }

        foreach (var body in world.RigidBodies)
        {
            if (body.MotionType == MotionType.Static)
            {
                Contacts(body).EnsureCapacity(shapes);
            }
        }
    }

    /// <summary>
    /// Room in the contact record tables for <see cref="RecordsPerBody"/> per body: made records
    /// (between the world's fixed static body and itself, under numbers no shape has), then
    /// removed, so that the tables keep their room and the pool their records.
    /// </summary>
    /// <remarks>
    /// Jitter files the records in its tables by a hash seeded anew in every process, so which
    /// table a race fills changes from race to race: each table gets room for far more than its
    /// share.
    /// </remarks>
    public static void ForRecords(JitterWorld world)
    {
        var made = new Arbiter[world.RigidBodies.Count * RecordsPerBody];
        var body = world.NullBody;
        for (var i = 0; i < made.Length; i++)
        {
            var id = ulong.MaxValue - (2UL * (ulong)i);
            world.GetOrCreateArbiter(id - 1, id, body, body, out made[i]);
        }

        foreach (var arbiter in made)
        {
            world.Remove(arbiter);
        }
    }

    private static Queue<RigidBody> SearchQueue(object? helper, bool left) => left ? LeftSearchQueue(helper) : RightSearchQueue(helper);

    private static List<RigidBody> Visited(object? helper, bool left) => left ? VisitedBodiesLeft(helper) : VisitedBodiesRight(helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_LeftSearchQueue")]
    private static extern Queue<RigidBody> LeftSearchQueue([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_RightSearchQueue")]
    private static extern Queue<RigidBody> RightSearchQueue([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_VisitedBodiesLeft")]
    private static extern List<RigidBody> VisitedBodiesLeft([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_VisitedBodiesRight")]
    private static extern List<RigidBody> VisitedBodiesRight([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(JitterWorld world);
}
