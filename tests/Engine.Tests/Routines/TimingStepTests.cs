/*
 * Fixes the stepping rules of the scheduler: the first step runs inside the start call, and later
 * steps come once per pass in start order. The middle tests cover when a timed wait is due and how
 * often a condition is asked, including the one second ask at the end of the pass in which the
 * wait was yielded. Results are read as frame numbers or ask counts, where frame 0 means before
 * the first Step. Where a routine is started matters, so several tests go through StartAt.
 */
using TapRally.Engine.Routines;
using static TapRally.Engine.Tests.Routines.RoutineFixtures;

namespace TapRally.Engine.Tests.Routines;

public class TimingStepTests
{
    [Fact]
    public void First_step_runs_inside_the_start_call_then_one_step_per_pass_in_start_order()
    {
        var world = new World();
        var log = new List<string>();
        IEnumerator<Wait> Steps(string name)
        {
            log.Add(name + "1");
            // Only a starts another routine; without this check each b would start a further one
            // without end.
            if (name == "a")
            {
                // Started inside a's first step, yet listed after a: passes keep start order.
                world.Timing.Run(Steps("b"));
            }

            yield return Wait.NextPass;
            log.Add(name + "2");
        }

        var a = world.Timing.Run(Steps("a"));

        Assert.Equal(["a1", "b1"], log);
        Assert.True(a.IsRunning);
        world.Step(Frame60);
        Assert.Equal(["a1", "b1", "a2", "b2"], log);
        Assert.False(a.IsRunning);
        Assert.Equal(0, world.Timing.RunningCount);
    }

    /// <summary>
    /// A routine started in an update or in the slow pass comes before the frame pass of the same
    /// frame, and that pass must leave it out. Otherwise frame 1 would be listed twice.
    /// </summary>
    [Theory]
    [InlineData(StartPlace.BeforeFirstFrame, new long[] { 0, 1, 2 })]
    [InlineData(StartPlace.InUpdate, new long[] { 1, 2, 3 })]
    [InlineData(StartPlace.InFramePass, new long[] { 1, 2, 3 })]
    [InlineData(StartPlace.InSlowPass, new long[] { 1, 2, 3 })]
    public void A_routine_steps_at_most_once_per_frame_counting_its_start_call(StartPlace place, long[] expectedFrames)
    {
        var world = new World();
        var frames = new List<long>();

        StartAt(world, place, () => world.Timing.Run(Forever(() => frames.Add(world.Time.FrameCount))));
        world.Step(2, 0.2);

        // A start before the first frame gives a fourth entry, for frame 3, so only the first
        // three are compared.
        Assert.Equal(expectedFrames, frames.Take(3));
    }

    /// <summary>
    /// Zero, negative and very short waits still take one pass. Reaching the due time exactly is
    /// enough: 0.1 s at 0.1 s frames ends in frame 1, while 0.25 s ends in frame 3, at 0.3 s. The
    /// wait counts from the moment it is yielded, so 0.5 s yielded in frame 2 ends in frame 32.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1.0 / 60, 1)]
    [InlineData(-1f, 0, 1.0 / 60, 1)]
    [InlineData(0.01f, 0, 1.0 / 60, 1)]
    [InlineData(0.5f, 0, 1.0 / 60, 30)]
    [InlineData(1f, 0, 1.0 / 60, 60)]
    [InlineData(0.1f, 0, 0.1, 1)]
    [InlineData(0.25f, 0, 0.1, 3)]
    [InlineData(0.5f, 2, 1.0 / 60, 32)]
    [InlineData(0f, 2, 1.0 / 60, 3)]
    public void Wait_for_seconds_resumes_at_the_first_later_pass_whose_local_time_reached_the_due_time(
        float seconds, int passesBefore, double frameSeconds, long expectedFrame)
    {
        var world = new World();
        long resumedAt = -1;
        IEnumerator<Wait> Routine()
        {
            for (var i = 0; i < passesBefore; i++)
            {
                yield return Wait.NextPass;
            }

            yield return Wait.ForSeconds(seconds);
            resumedAt = world.Time.FrameCount;
        }

        world.Timing.Run(Routine());
        // The limit of 200 frames makes a wait that does not end fail the assertion instead of
        // hanging the test.
        while (resumedAt < 0 && world.Time.FrameCount < 200)
        {
            world.Step(frameSeconds);
        }

        Assert.Equal(expectedFrame, resumedAt);
    }

    /// <summary>
    /// The condition is asked as soon as it is yielded, so the routine runs to its end inside Run
    /// and no Step is needed.
    /// </summary>
    [Fact]
    public void Wait_until_that_already_holds_goes_on_within_the_same_step()
    {
        var world = new World();
        var log = new List<string>();

        var handle = world.Timing.Run(Around(() => log.Add("before"), Wait.Until(() => true), () => log.Add("after")));

        Assert.Equal(["before", "after"], log);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// The condition turns true between frames 3 and 4; nothing happens until the pass in frame 4
    /// asks again.
    /// </summary>
    [Fact]
    public void Wait_until_goes_on_in_the_first_pass_that_finds_it_true()
    {
        var world = new World();
        var open = false;
        long resumedAt = -1;
        world.Timing.Run(Around(() => { }, Wait.Until(() => open), () => resumedAt = world.Time.FrameCount));

        world.Step(3, Frame60);
        open = true;
        world.Step(Frame60);

        Assert.Equal(4, resumedAt);
    }

    /// <summary>
    /// The ask made when the wait is yielded counts too. Started before the first frame, that is
    /// one ask, and frame 1 adds another. Started in the frame pass, both asks fall in frame 1.
    /// Started in an update or a slow pass, frame 1 has only the first. Each later frame adds one.
    /// </summary>
    [Theory]
    [InlineData(StartPlace.BeforeFirstFrame, 2, 3)]
    [InlineData(StartPlace.InUpdate, 1, 2)]
    [InlineData(StartPlace.InFramePass, 2, 3)]
    [InlineData(StartPlace.InSlowPass, 1, 2)]
    public void A_false_wait_until_is_asked_once_more_in_the_pass_it_was_yielded_in_then_once_per_pass(
        StartPlace place, int asksAfterFirstFrame, int asksAfterSecondFrame)
    {
        // Yielded in a start call outside a pass of its segment, the wait has no same pass: its next
        // ask is the routine's next pass, in the following frame.
        var world = new World();
        var asks = 0;

        // Counts the asks and is false each time, as the count does not go below zero.
        StartAt(world, place, () => world.Timing.Run(Around(() => { }, Wait.Until(() => ++asks < 0), () => { })));
        var afterFirst = asks;
        world.Step(0.2);

        Assert.Equal(asksAfterFirstFrame, afterFirst);
        Assert.Equal(asksAfterSecondFrame, asks);
    }

    /// <summary>
    /// The waiter steps first and finds the flag false. The second routine then sets it, and the
    /// second ask, made after that in the same pass, lets the waiter go on in frame 1.
    /// </summary>
    [Fact]
    public void Wait_until_made_true_later_in_the_same_pass_goes_on_in_that_pass()
    {
        var world = new World();
        var flag = false;
        long resumedAt = -1;
        IEnumerator<Wait> Waiter()
        {
            yield return Wait.NextPass;
            yield return Wait.Until(() => flag);
            resumedAt = world.Time.FrameCount;
        }

        world.Timing.Run(Waiter());
        world.Timing.Run(AfterPasses(1, () => flag = true));
        world.Step(Frame60);

        Assert.Equal(1, resumedAt);
    }

    /// <summary>
    /// In frame 2 the waiter is asked before the other routine sets the flag, so it goes on in
    /// frame 3.
    /// </summary>
    [Fact]
    public void Wait_until_asked_earlier_in_a_pass_than_it_became_true_goes_on_at_the_next_pass()
    {
        // Waiting since before this pass: no second ask, so it sees the change one pass later.
        var world = new World();
        var flag = false;
        long resumedAt = -1;
        world.Timing.Run(Around(() => { }, Wait.Until(() => flag), () => resumedAt = world.Time.FrameCount));
        world.Timing.Run(AfterPasses(2, () => flag = true));

        world.Step(3, Frame60);

        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void A_routine_gets_at_most_one_second_ask_per_pass()
    {
        // Each condition fails on its first ask and holds on its second: without a limit the pass
        // would never end.
        var world = new World();
        var asks = 0;
        IEnumerator<Wait> Flipper()
        {
            while (true)
            {
                yield return Wait.Until(() => ++asks % 2 == 0);
            }
        }

        world.Timing.Run(Flipper());
        world.Step(Frame60);

        // Start call: ask 1. Pass: ask 2 holds, the next wait fails on ask 3, its second ask (4)
        // holds, and the wait after that (ask 5) must wait for the next pass.
        Assert.Equal(5, asks);
    }

    /// <summary>
    /// A step of 0.2 s is longer than 1/7 s, so one frame brings both a slow and a frame pass.
    /// </summary>
    [Fact]
    public void Current_segment_and_clocks_follow_the_routine_that_is_stepping()
    {
        var world = new World();
        var seen = new List<(Segment Segment, double Local, float Delta)>();
        void Note() => seen.Add((world.Timing.CurrentSegment, world.Timing.CurrentLocalTime, world.Timing.CurrentDeltaTime));

        world.Timing.Run(Forever(Note), Segment.Slow);
        world.Timing.Run(Forever(Note));
        world.Step(0.2);

        // The frame clock adds up float deltas, so its time is 0.2 rounded to float, while the
        // slow clock reads the double 0.2. Writing both the same way would break the exact
        // comparison.
        Assert.Equal(
            [
                (Segment.Slow, 0, 0f),
                (Segment.Frame, 0, 0f),
                (Segment.Slow, 0.2, 0.2f),
                (Segment.Frame, (float)0.2, (float)0.2),
            ],
            seen);
        // With no routine stepping, the current segment reads as Frame.
        Assert.Equal(Segment.Frame, world.Timing.CurrentSegment);
    }
}
