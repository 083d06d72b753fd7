using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

public sealed class JitterRoomTests
{
    [Fact]
    public void Jitter_is_the_version_whose_fields_the_room_accessors_name()
    {
        // On another version the room is not made (races after the first allocate a little):
        // check that the fields still exist and mean the same, then update the version.
        Assert.True(JitterRoom.Supported, $"Jitter {JitterRoom.LoadedVersion()} is loaded; the accessors name fields of {JitterRoom.JitterVersion}");
    }

    [Fact]
    public void A_scene_like_the_one_before_it_allocates_nothing_as_its_bodies_meet_and_part()
    {
        // Jitter's pools grow as a world meets its first scene; without the room, its new bodies'
        // collections, its islands, their split searches and its record tables grow in the
        // scenes after it, too. The least of three worlds is taken: the runtime now and then
        // allocates on the thread itself (a method compiled again mid-loop), while a missing room
        // shows in every world.
        var least = long.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            least = Math.Min(least, SecondSceneAllocation());
        }

        Assert.Equal(0, least);
    }

    /// <summary>The bytes a world's second scene of touching balls allocates while they meet and part.</summary>
    private static long SecondSceneAllocation()
    {
        var world = new World();
        Bodies.Ground(world);
        var first = Row(world, 12, z: 0f);
        world.Steps(60);
        foreach (var ball in first)
        {
            world.Destroy(ball.GameObject);
        }

        world.Steps(2);

        // The same scene again, elsewhere, for less time: its balls touch in one island on the
        // ground, then push each other apart.
        var second = Row(world, 12, z: 5f);
        world.Physics.Flush();
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Steps(2);
        var touching = second[0].Body!.Jitter!.Island.Bodies.Count;
        world.Steps(40);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(12, touching);
        Assert.True(second[0].Body!.Jitter!.Island.Bodies.Count < 12, "the balls parted");
        return allocated;
    }

    /// <summary>Balls in a row along x, each pressed against the next: all in one island.</summary>
    private static List<Rigidbody> Row(World world, int count, float z) =>
        [.. Enumerable.Range(0, count).Select(i => Bodies.Ball(world, new Vector3(i * 0.95f, 0.5f, z)))];
}
