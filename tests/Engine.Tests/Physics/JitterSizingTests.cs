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
}
