/*
 * Pins down when the slow segment gets its passes and which clock each segment runs on. A slow
 * pass comes in the first frame more than 1/7 s of real time after the last one, or after the last
 * start of a slow routine, and goes before that frame's frame pass. The frame segment passes every
 * frame and adds up scaled time. Routines here record the frame or clock they see, and the entries
 * for frame 0 come from the start calls.
 */
using TapRally.Engine.Routines;
using static TapRally.Engine.Tests.Routines.RoutineFixtures;

namespace TapRally.Engine.Tests.Routines;

public class TimingSegmentTests
{
    [Fact]
    public void Slow_passes_come_in_the_first_frame_past_a_seventh_of_a_second_before_the_frame_pass()
    {
        var world = new World();
        var log = new List<string>();
        world.Timing.Run(Forever(() => log.Add("slow " + world.Time.FrameCount)), Segment.Slow);
        world.Timing.Run(Forever(() => log.Add("frame " + world.Time.FrameCount)));

        world.Step(18, Frame60);

        // 8 frames are 0.133 s, 9 are 0.15 s: a slow pass every 9 frames at 60 frames per second.
        Assert.Equal(["slow 0", "frame 0"], log.Take(2));
        // Skips to the slow pass in frame 9 and takes the entry right after it, which shows the
        // order within one frame.
        Assert.Equal(["slow 9", "frame 9"], log.SkipWhile(e => e != "slow 9").Take(2));
        Assert.Equal(["slow 0", "slow 9", "slow 18"], log.Where(e => e.StartsWith("slow", StringComparison.Ordinal)));
        // One step in the start call and one in each of the 18 frames.
        Assert.Equal(19, log.Count(e => e.StartsWith("frame", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The routine that is started ends in its start call, so starting alone is enough to restart
    /// the interval.
    /// </summary>
    [Fact]
    public void Starting_a_slow_routine_restarts_the_slow_interval()
    {
        var world = new World();
        var slowFrames = new List<long>();
        world.Timing.Run(Forever(() => slowFrames.Add(world.Time.FrameCount)), Segment.Slow);
        world.Step(12, Frame60);

        world.Timing.Run(AfterPasses(0, () => { }), Segment.Slow);
        world.Step(18, Frame60);

        // Without the restart the pass after frame 9 would come at 18; counted from frame 12 it comes at 21.
        Assert.Equal([0, 9, 21, 30], slowFrames);
    }

    /// <summary>
    /// The counterpart of the slow start: the same start in the frame segment leaves the pass after
    /// frame 9 at frame 18.
    /// </summary>
    [Fact]
    public void A_frame_routine_does_not_restart_the_slow_interval()
    {
        var world = new World();
        var slowFrames = new List<long>();
        world.Timing.Run(Forever(() => slowFrames.Add(world.Time.FrameCount)), Segment.Slow);
        world.Step(12, Frame60);

        world.Timing.Run(AfterPasses(0, () => { }));
        world.Step(6, Frame60);

        Assert.Equal([0, 9, 18], slowFrames);
    }

    [Fact]
    public void Clocks_frame_segment_sums_scaled_frame_times_and_slow_segment_runs_on_real_time()
    {
        var world = new World();
        world.Time.TimeScale = 0.5f;
        var frame = new List<(double Local, float Delta)>();
        var slow = new List<(double Local, float Delta)>();
        world.Timing.Run(Forever(() => frame.Add((world.Timing.LocalTime(Segment.Frame), world.Timing.DeltaTime(Segment.Frame)))));
        world.Timing.Run(Forever(() => slow.Add((world.Timing.LocalTime(Segment.Slow), world.Timing.DeltaTime(Segment.Slow)))), Segment.Slow);

        world.Step(4, 0.1);

        // Rounded to float before scaling, because the frame delta is compared exactly. Four such
        // frames of 0.05 s sum to 0.2 s on the frame clock, while the slow clock reaches 0.4 s.
        var halfFrame = (float)0.1 * 0.5f;
        Assert.Equal(4 * (double)halfFrame, frame[^1].Local, 12);
        Assert.Equal(halfFrame, frame[^1].Delta);

        // Slow passes at 0.2 and 0.4 s of real time (0.1 s frames: more than 1/7 s takes two).
        Assert.Equal(3, slow.Count);
        Assert.Equal(0.4, slow[^1].Local, 12);
        Assert.Equal(0.2f, slow[^1].Delta, 6);
    }

    /// <summary>
    /// At half scale 0.5 s takes 60 frames instead of 30. At scale 0 the frame clock stands still
    /// and the wait does not end, so resumedAt keeps its initial -1. The slow rows agree at every
    /// scale: the pass in frame 27 is at 0.45 s, too early, and the next is in frame 36.
    /// </summary>
    [Theory]
    [InlineData(Segment.Frame, 1f, 30)]
    [InlineData(Segment.Frame, 0.5f, 60)]
    [InlineData(Segment.Frame, 0f, -1)]
    [InlineData(Segment.Slow, 1f, 36)]
    [InlineData(Segment.Slow, 0.5f, 36)]
    [InlineData(Segment.Slow, 0f, 36)]
    public void Time_scale_stretches_waits_in_the_frame_segment_and_not_in_the_slow_one(Segment segment, float timeScale, long expectedFrame)
    {
        // Slow passes at 60 frames per second come every 9 frames: the first one at or past 0.5 s is frame 36.
        var world = new World();
        world.Time.TimeScale = timeScale;
        long resumedAt = -1;
        world.Timing.Run(Around(() => { }, Wait.ForSeconds(0.5f), () => resumedAt = world.Time.FrameCount), segment);

        world.Step(150, Frame60);

        Assert.Equal(expectedFrame, resumedAt);
    }
}
