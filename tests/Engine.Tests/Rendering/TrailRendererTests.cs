/*
 * Moves an object with a trail and checks which points the trail holds after each run of frames.
 * Points enter by distance moved and leave by age or, when the ring is full, by being the oldest.
 * Both tests read the trail through Points, which lists them from oldest to newest.
 */
using System.Numerics;
using TapRally.Engine.Rendering;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Rendering;

public sealed class TrailRendererTests
{
    [Fact]
    public void Records_a_point_each_time_the_object_has_moved_far_enough_and_drops_points_older_than_its_time()
    {
        var world = TestWorld.Create();
        var trail = world.CreateObject("trailLeft").AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.5f;
        trail.Time = 0.1f;

        for (var i = 0; i < 4; i++)
        {
            trail.Transform.Position = new Vector3(0f, 0f, i * 0.3f);
            world.Step(TestWorld.Frame);
        }

        // 0 and 0.6 are recorded; 0.3 and 0.9 are too close to the point before.
        Assert.Equal([0f, 0.6f], Points(trail).Select(p => p.Z));
        // Index 0 is the oldest point, recorded in the first of four frames and so three frames
        // old.
        Assert.Equal(3f * (float)TestWorld.Frame, trail.GetPointAge(0), 5);

        trail.Emitting = false;
        trail.Transform.Position = new Vector3(0f, 0f, 5f);
        // The point at 0 is now 7 frames old (0.117 s) and past the 0.1 s limit; the one at 0.6 is
        // 5 frames old (0.083 s) and stays. Three more frames make it 8 and drop it too. The jump
        // to 5 adds nothing, as emitting is off.
        world.Step(frames: 4);
        Assert.Equal([0.6f], Points(trail).Select(p => p.Z));
        world.Step(frames: 3);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_full_ring_drops_its_oldest_point()
    {
        var world = TestWorld.Create();
        var trail = world.CreateObject("trailRight").AddComponent<TrailRenderer>();
        trail.Capacity = 4;
        // Long enough that no point ages out, so only the capacity can remove one.
        trail.Time = 100f;

        for (var i = 0; i < 7; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            world.Step(TestWorld.Frame);
        }

        Assert.Equal([3f, 4f, 5f, 6f], Points(trail).Select(p => p.X));
        Assert.Equal(0.2f, trail.WidthAt(0f));
        Assert.Equal(0.1f, trail.WidthAt(0.5f));
    }

    private static Vector3[] Points(TrailRenderer trail) =>
        Enumerable.Range(0, trail.PositionCount).Select(trail.GetPosition).ToArray();
}
