using System.Numerics;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

public sealed class AllocationTests
{
    [Fact]
    public void Steps_with_rolling_balls_contacts_and_callbacks_allocate_nothing_once_warm()
    {
        // Eight balls circling at 30 m/s over a grid: new triangles every step, contacts all the time.
        var world = new World();
        Bodies.StaticMesh(world, TestMeshes.Grid(100, 100), "grid");
        for (var i = 0; i < 8; i++)
        {
            var ball = Bodies.Ball(world, new Vector3(-14f + (i * 4f), 0.6f, 0f));
            var phase = (float)i;
            Pusher.On(ball, b =>
            {
                var a = (b.World.Time.FixedTime * 2f) + phase;
                b.Velocity = new Vector3(MathF.Cos(a) * 30f, b.Velocity.Y, MathF.Sin(a) * 30f);
            }, repeat: true);
            ball.GameObject.AddComponent<Counter>();
        }

        // Jitter's pools and hash sets grow over the first steps, and now and then later (a
        // resize of a few hundred bytes, whose timing depends on Jitter's process-wide shape
        // numbers). Anything allocated per step would show in every window.
        world.Steps(500);
        var windows = new long[10];
        for (var i = 0; i < windows.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Steps(150);
            windows[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(windows.Count(w => w == 0) >= 7, $"bytes per 150 steps: {string.Join(", ", windows)}");
        Assert.All(world.FindObjectsOfType<Counter>(), c => Assert.True(c.Stays > 1900, $"{c.Stays} stays"));
        Assert.True(world.Physics.Raycast(new Vector3(3f, 2f, 3f), -Vector3.UnitY, 3f));
    }

    [Fact]
    public void A_crowd_meeting_all_at_once_finds_the_records_of_its_contact_pairs_made_before_its_first_step()
    {
        var world = new World();
        Bodies.Ground(world);

        // 49 balls in a square, each pressed against its neighbours: 84 pairs at once.
        for (var x = 0; x < 7; x++)
        {
            for (var z = 0; z < 7; z++)
            {
                Bodies.Ball(world, new Vector3(x * 0.9f, 0.5f, z * 0.9f));
            }
        }

        world.Physics.Flush();
        var made = world.Physics.ContactPairRecords;
        world.Steps(1);

        Assert.True(world.Physics.ContactPairCount >= 84, $"{world.Physics.ContactPairCount} pairs");
        Assert.Equal(made, world.Physics.ContactPairRecords);
    }

    [Fact]
    public void A_scene_has_room_to_carry_all_its_bodies_and_to_find_every_triangle_of_its_mesh_before_its_first_step()
    {
        // Left to grow, these lists grew in play: when more triggers than ever before were carried
        // along in one step, or a body's box first met more of the road's triangles than ever.
        var world = new World();
        var grid = TestMeshes.Grid(20, 20);
        Bodies.StaticMesh(world, grid, "grid");
        for (var i = 0; i < 12; i++)
        {
            Bodies.Ball(world, new Vector3(i * 2f, 0.6f, 0f));
        }

        world.Physics.Flush();

        var (carried, triangles) = world.Physics.StepRoom;
        Assert.True(carried >= world.Physics.BodyCount, $"room to carry {carried} of {world.Physics.BodyCount} bodies");
        Assert.True(triangles >= grid.GetTriangles(0).Count / 3, $"room for {triangles} of {grid.GetTriangles(0).Count / 3} triangles");
    }

    private sealed class Counter : Behaviour
    {
        public int Stays { get; private set; }

        protected internal override void OnCollisionStay(Collision collision)
        {
            if (collision.ContactCount > 0 && collision.GetContact(0).Normal.Y > 0.5f)
            {
                Stays++;
            }
        }
    }
}
