using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

public sealed class JitterSizingTests
{
    [Fact]
    public void A_world_starts_its_pair_list_small_and_a_crowd_grows_it_without_losing_contacts()
    {
        var world = new World();
        Bodies.Ground(world);
        var first = Bodies.Ball(world, new Vector3(0f, 0.5f, 0f));
        world.Steps(2);
        Assert.Equal(JitterSizing.PairSlots, world.Physics.PairList.Slots);

        // 576 balls in a square, each overlapping its neighbours: thousands of pairs.
        var crowd = new List<Rigidbody>();
        for (var x = 0; x < 24; x++)
        {
            for (var z = 0; z < 24; z++)
            {
                crowd.Add(Bodies.Ball(world, new Vector3(5f + (x * 0.9f), 0.5f, z * 0.9f)));
            }
        }

        world.Steps(25);

        var (slots, pairs) = world.Physics.PairList;
        Assert.True(pairs > JitterSizing.PairSlots && slots > pairs, $"{pairs} pairs in {slots} slots");
        foreach (var ball in crowd.Append(first))
        {
            Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        }
    }

    [Theory]
    [InlineData(20, JitterSizing.PairSlots)]
    [InlineData(100, 4096)]
    public void A_scene_gets_pair_list_slots_for_its_bodies_before_its_first_step_and_keeps_the_pairs_already_listed(int balls, int slots)
    {
        // Jitter would grow the list in play (to 16,384 slots, 128 KB) once the scene's bodies
        // start moving and half of its slots are taken.
        var world = new World();
        Bodies.Ground(world);
        var first = Bodies.Ball(world, new Vector3(0f, 0.5f, 0f));
        world.Steps(2);
        Assert.Equal(1, world.Physics.PairList.Pairs);

        // Each ball's pair with the ground is listed as it is added, before the list is resized.
        for (var i = 0; i < balls; i++)
        {
            Bodies.Ball(world, new Vector3(3f + (i % 10 * 2f), 0.5f, i / 10 * 2f));
        }

        world.Physics.Flush();
        Assert.Equal((slots, balls + 1), world.Physics.PairList);
        world.Steps(25);
        Assert.InRange(first.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Once_a_world_is_made_on_a_thread_Jitters_convex_search_allocates_nothing_on_it()
    {
        // Jitter makes its search's heap per thread at its first deep contact, in play.
        long allocated = -1;
        var depth = 0f;
        var thread = new Thread(() =>
        {
            var world = new World();
            Bodies.Ball(world, Vector3.Zero);
            var box = new Jitter2.Collision.Shapes.BoxShape(1f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Jitter2.Collision.NarrowPhase.MprEpa(box, box, Jitter2.LinearMath.JQuaternion.Identity, Jitter2.LinearMath.JQuaternion.Identity, Jitter2.LinearMath.JVector.Zero, new Jitter2.LinearMath.JVector(0.3f, 0.6f, 0.2f), out _, out _, out _, out depth);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();

        Assert.True(depth > 0f, $"depth {depth}");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void New_bodies_have_room_for_their_first_contacts()
    {
        // Jitter would grow these lists at a body's first touches, in the middle of play.
        var world = new World();
        var ground = Bodies.Ground(world);
        var ball = Bodies.Ball(world, new Vector3(0f, 0.5f, 0f));
        world.Steps(2);

        foreach (var body in new[] { ball.Body!.Jitter!, ground.Body!.Jitter! })
        {
            var (bodies, contacts) = JitterSizing.ContactRoomOf(body);
            Assert.True(bodies >= JitterSizing.ContactRoom && contacts >= JitterSizing.ContactRoom, $"room for {bodies} bodies, {contacts} contacts");
        }
    }

    [Fact]
    public void Bodies_have_room_in_the_islands_split_searches_and_contact_records_and_so_do_those_of_a_larger_scene_after_them()
    {
        // Jitter would grow these in play, whenever more bodies touch at once than ever before.
        var world = new World();
        Bodies.Ground(world);
        var first = Row(world, 4, z: 0f);
        world.Steps(2);
        AssertBodyRoom(first[0]);

        foreach (var ball in first)
        {
            world.Destroy(ball.GameObject);
        }

        var second = Row(world, 12, z: 5f);
        world.Steps(2);

        Assert.Equal(12, second[0].Body!.Jitter!.Island.Bodies.Count);
        AssertBodyRoom(second[0]);
    }

    /// <summary>Balls in a row along x, each pressed against the next: all in one island.</summary>
    private static List<Rigidbody> Row(World world, int count, float z) =>
        [.. Enumerable.Range(0, count).Select(i => Bodies.Ball(world, new Vector3(i * 0.95f, 0.5f, z)))];

    private static void AssertBodyRoom(Rigidbody any)
    {
        var jitter = any.Body!.Jitter!.World;
        var bodies = jitter.RigidBodies.Count;
        var (islands, searches, tables, records) = JitterSizing.BodyRoomOf(jitter);
        Assert.True(
            islands >= bodies && searches >= bodies && tables >= bodies && records >= bodies * JitterSizing.RecordsPerBody,
            $"{bodies} bodies: room for {islands} in every island and the island pool, {searches} in every split search, {tables} records in every table, {records} records made");

        // The step's own lists, and a static body under all the others (a ball has one shape).
        var (bodyLists, recordLists, staticContacts) = JitterSizing.StepRoomOf(jitter);
        Assert.True(
            bodyLists >= bodies && recordLists >= bodies * JitterSizing.RecordsPerBody && staticContacts >= bodies,
            $"{bodies} bodies: room for {bodyLists} in the step's island lists, {recordLists} in its record lists, {staticContacts} records on a static body");
    }
}
