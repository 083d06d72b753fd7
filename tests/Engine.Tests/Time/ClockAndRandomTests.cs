/*
 * Checks the world's clock, its random numbers and how input is gathered between frames. The clock
 * and input tests drive a world by hand with World.Step and read the state a frame leaves behind,
 * so results do not depend on how long the test really takes. StepCounter counts FixedUpdate calls
 * to show how many fixed steps a frame held.
 */
using System.Numerics;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Time;

public sealed class ClockAndRandomTests
{
    /// <summary>
    /// A fixed step is 0.02 s of scaled time, so 0.04 at half speed gives one. A 5 s stall is cut
    /// to 0.333 s, and 0.333 / 0.02 = 16.7 gives 16 whole steps.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1f, 1)]
    [InlineData(0.05, 1f, 2)] // 0.05 s leaves 0.01 s in the accumulator
    [InlineData(0.01, 1f, 0)]
    [InlineData(0.04, 0.5f, 1)]
    [InlineData(0.04, 0f, 0)]
    [InlineData(5.0, 1f, 16)] // a stall is cut to a third of a second: no spiral
    public void Fixed_steps_follow_the_scaled_capped_frame_time(double frame, float timeScale, int steps)
    {
        var world = TestWorld.Create();
        world.Time.TimeScale = timeScale;
        var counter = world.CreateObject("c").AddComponent<StepCounter>();
        world.Step(frame);
        Assert.Equal(steps, counter.Steps);
        // Real time is neither scaled nor cut: it reads 5 after the stall.
        Assert.Equal(frame, world.Time.RealTimeAsDouble, 9);
    }

    [Fact]
    public void Game_time_is_scaled_and_real_time_is_not()
    {
        var world = TestWorld.Create();
        world.Step(10, 0.1);
        world.Time.TimeScale = 0.5f;
        world.Step(10, 0.1);

        // Ten frames of 0.1 s at full speed and ten at half speed: 1.0 + 0.5.
        Assert.Equal(1.5, world.Time.TimeAsDouble, 6);
        Assert.Equal(2.0, world.Time.RealTimeAsDouble, 6);
        Assert.Equal(0.05f, world.Time.DeltaTime, 6);
        Assert.Equal(20, world.Time.FrameCount);
    }

    [Fact]
    public void Random_ranges_keep_their_bounds_and_repeat_by_seed()
    {
        var a = new WorldRandom(7);
        var b = new WorldRandom(7);
        var sawMax = false;
        for (var i = 0; i < 10_000; i++)
        {
            var f = a.Range(2f, 3f);
            // b must draw once for each draw of a, in the same order, or the two sequences part.
            Assert.Equal(f, b.Range(2f, 3f));
            Assert.InRange(f, 2f, 3f);
            var n = a.Range(-15, 15);
            Assert.Equal(n, b.Range(-15, 15));
            // The integer upper bound is left out, so 14 is the largest value; sawMax proves that
            // it is reached.
            Assert.InRange(n, -15, 14);
            sawMax |= n == 14;
        }

        Assert.True(sawMax);
        Assert.Equal(5, a.Range(5, 5));
        Assert.NotEqual(new WorldRandom(1).NextUInt(), new WorldRandom(2).NextUInt());
    }

    [Fact]
    public void A_press_and_release_between_frames_still_reads_as_a_tap()
    {
        var world = TestWorld.Create();
        world.InputFeed.PressPointer(new Vector2(10f, 20f));
        world.InputFeed.ReleasePointer(new Vector2(12f, 20f));
        world.InputFeed.PressKey(KeyCode.V);
        world.Step(TestWorld.Frame);

        Assert.True(world.Input.PointerDown);
        Assert.True(world.Input.PointerUp);
        Assert.Equal(new Vector2(12f, 20f), world.Input.PointerPosition);
        Assert.True(world.Input.GetKeyDown("v"));
        Assert.True(world.Input.GetKey(KeyCode.V));

        // A second frame clears the press edges. The key was not released, so GetKey stays true.
        world.Step(TestWorld.Frame);
        Assert.False(world.Input.PointerDown);
        Assert.False(world.Input.PointerHeld);
        Assert.False(world.Input.GetKeyDown("v"));
        Assert.True(world.Input.GetKey("v"));
        Assert.Equal(KeyCode.LeftArrow, KeyNames.FromName("left"));
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps { get; private set; }

        protected internal override void FixedUpdate() => Steps++;
    }
}
