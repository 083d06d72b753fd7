/*
 * Covers the ways a routine can end: killed by handle, by tag or from inside a pass, run to its
 * end, cut off by the loss of the object it is tied to, or stopped by an exception. Each test also
 * checks what must carry on, such as neighbouring routines, reused records and the scheduler
 * across a scene reload. Routines come mostly from RoutineFixtures, and each case gets a world of
 * its own. Step counts include the step taken inside the Run call. The last two tests measure
 * allocations while routines wait, step and end.
 */
using Microsoft.Extensions.Logging;
using TapRally.Engine.Routines;
using TapRally.Engine.Tests.Support;
using static TapRally.Engine.Tests.Routines.RoutineFixtures;

namespace TapRally.Engine.Tests.Routines;

public class TimingEndingTests
{
    /// <summary>
    /// The first kill returns true and a repeat returns false, while Kill on the handle itself may
    /// be called again without effect.
    /// </summary>
    [Fact]
    public void Kill_by_handle_ends_the_routine_without_its_completion_and_is_safe_to_repeat()
    {
        var world = new World();
        var done = false;
        var handle = world.Timing.Run(Around(() => { }, Wait.ForSeconds(0.1f), () => done = true));
        world.Step(Frame60);

        Assert.True(handle.IsRunning);
        Assert.True(world.Timing.Kill(handle));
        Assert.False(handle.IsRunning);
        handle.Kill();
        Assert.False(world.Timing.Kill(handle));
        // Half a second, far past the 0.1 s wait, so a routine that had survived would have set
        // done by now.
        world.Step(30, Frame60);

        Assert.False(done);
        Assert.Equal(0, world.Timing.RunningCount);
    }

    /// <summary>
    /// KillRoutines returns how many it ended, here one in each segment, and 0 once the tag has
    /// none left.
    /// </summary>
    [Fact]
    public void Kill_by_tag_ends_every_routine_of_the_tag_in_both_segments_and_no_other()
    {
        var world = new World();
        var done = new List<string>();
        IEnumerator<Wait> Waiting(string name) => Around(() => { }, Wait.ForSeconds(0.2f), () => done.Add(name));
        world.Timing.Run(Waiting("x frame"), tag: "x");
        world.Timing.Run(Waiting("x slow"), Segment.Slow, tag: "x");
        world.Timing.Run(Waiting("y"), tag: "y");
        world.Timing.Run(Waiting("untagged"));

        Assert.Equal(2, world.Timing.KillRoutines("x"));
        world.Step(60, Frame60);

        // The two survivors are due in the same pass and finish in start order.
        Assert.Equal(["y", "untagged"], done);
        Assert.Equal(0, world.Timing.KillRoutines("x"));
    }

    /// <summary>
    /// The killer was started first, so in the first pass it steps before the victim. The victim is
    /// left with the one step from its start call, although it was due in that same pass.
    /// </summary>
    [Fact]
    public void A_routine_killed_during_a_pass_takes_no_further_step_in_it_or_later()
    {
        var world = new World();
        var victimSteps = 0;
        RoutineHandle victim = default;
        RoutineHandle self = default;
        var selfSteps = 0;
        world.Timing.Run(AfterPasses(1, () => victim.Kill()));
        victim = world.Timing.Run(Forever(() => victimSteps++));
        self = world.Timing.Run(Forever(() =>
        {
            // The kill waits for the second step because during the first one Run has not returned
            // yet and self is still the default handle.
            if (++selfSteps == 2)
            {
                self.Kill();
            }
        }));

        world.Step(5, Frame60);

        Assert.Equal(1, victimSteps);
        Assert.Equal(2, selfSteps);
        Assert.False(self.IsRunning);
    }

    /// <summary>
    /// A handle must identify one run of a routine and not just the record behind it; otherwise
    /// killing through the old handle would end an unrelated routine.
    /// </summary>
    [Fact]
    public void Handles_report_running_until_the_end_and_stay_harmless_after_their_record_is_reused()
    {
        var world = new World();
        var first = world.Timing.Run(AfterPasses(1, () => { }));
        Assert.True(first.IsRunning);
        world.Step(Frame60);
        Assert.False(first.IsRunning);

        // The ended routine's record now serves a new one; the old handle must not reach it.
        var second = world.Timing.Run(Forever(() => { }));
        first.Kill();

        Assert.True(second.IsRunning);
        Assert.NotEqual(first, second);
        // A default handle belongs to no routine: it reports not running, and killing it does
        // nothing.
        Assert.False(default(RoutineHandle).IsRunning);
        default(RoutineHandle).Kill();
    }

    /// <summary>
    /// With zero passes the loop is skipped and the routine finishes in its first step, before Run
    /// returns, so it must not be left counted as running.
    /// </summary>
    [Fact]
    public void A_routine_that_ends_in_its_start_call_returns_a_handle_that_is_not_running()
    {
        var world = new World();

        var handle = world.Timing.Run(AfterPasses(0, () => { }));

        Assert.False(handle.IsRunning);
        Assert.Equal(0, world.Timing.RunningCount);
    }

    /// <summary>
    /// How the tied object is lost. With ParentDeactivated the object's own active flag is not
    /// touched, so the tie has to take its parents into account.
    /// </summary>
    public enum TieLoss
    {
        Deactivated,
        ParentDeactivated,
        Destroyed,
    }

    /// <summary>
    /// Run normally takes the first step itself; here the tie is checked before that, so the step
    /// count stays 0 and the returned handle is already dead.
    /// </summary>
    [Theory]
    [InlineData(TieLoss.Deactivated)]
    [InlineData(TieLoss.ParentDeactivated)]
    [InlineData(TieLoss.Destroyed)]
    public void A_routine_tied_to_a_lost_object_never_takes_its_first_step(TieLoss loss)
    {
        var world = new World();
        var target = Target(world, loss);
        var steps = 0;

        var handle = world.Timing.Run(Forever(() => steps++), tiedTo: target);

        Assert.Equal(0, steps);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// The two steps are the start call and the slow pass in frame 9. The object is lost after
    /// frame 10, and the slow pass in frame 18 finds it so and ends the routine.
    /// </summary>
    [Theory]
    [InlineData(TieLoss.Deactivated)]
    [InlineData(TieLoss.ParentDeactivated)]
    [InlineData(TieLoss.Destroyed)]
    public void A_tied_routine_ends_for_good_at_its_next_step_once_the_object_is_lost(TieLoss loss)
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var target = world.CreateObject("target", parent.Transform);
        var steps = 0;
        var handle = world.Timing.Run(Forever(() => steps++), Segment.Slow, target);
        world.Step(10, Frame60);
        Assert.Equal(2, steps);

        Lose(world, loss, target, parent);
        world.Step(10, Frame60);
        // Making the object active again must not revive the routine, though slow passes follow in
        // frames 27 and 36. A destroyed object cannot be brought back, so that case just runs on.
        if (loss != TieLoss.Destroyed)
        {
            (loss == TieLoss.Deactivated ? target : parent).SetActive(true);
        }

        world.Step(20, Frame60);

        Assert.Equal(2, steps);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// The wait is due in frame 30. The object is inactive only from frame 11 to frame 20, when the
    /// routine has no step to take.
    /// </summary>
    [Fact]
    public void A_tie_is_checked_before_steps_not_while_waiting()
    {
        // Deactivated and active again before the wait is over: the routine goes on.
        var world = new World();
        var target = world.CreateObject("target");
        var done = false;
        world.Timing.Run(Around(() => { }, Wait.ForSeconds(0.5f), () => done = true), tiedTo: target);

        world.Step(10, Frame60);
        target.SetActive(false);
        world.Step(10, Frame60);
        target.SetActive(true);
        world.Step(20, Frame60);

        Assert.True(done);
    }

    /// <summary>
    /// The exception must not leave Run or Step. It ends only the routine that threw, whether it
    /// comes from the body or from a condition the scheduler asks.
    /// </summary>
    [Theory]
    [InlineData("first step")]
    [InlineData("later step")]
    [InlineData("condition")]
    public void A_throwing_routine_ends_alone_and_is_logged_with_its_tag(string where)
    {
        var logs = new RecordingLoggerFactory();
        var world = new World(new WorldOptions { LoggerFactory = logs });
        var before = 0;
        var after = 0;
        IEnumerator<Wait> Faulty()
        {
            // An iterator's body does not run until its first step, so this is thrown inside Run
            // and not by the call to Faulty.
            if (where == "first step")
            {
                throw new InvalidOperationException("boom");
            }

            // Both later cases throw in frame 2. The condition is false in frames 0 and 1 and
            // throws when asked in frame 2; the other case waits one pass here and one more below
            // before it reaches the last throw.
            yield return where == "condition" ? Wait.Until(() => world.Time.FrameCount == 2 ? throw new InvalidOperationException("boom") : false) : Wait.NextPass;
            if (world.Time.FrameCount < 2)
            {
                yield return Wait.NextPass;
            }

            throw new InvalidOperationException("boom");
        }

        world.Timing.Run(Forever(() => before++));
        var faulty = world.Timing.Run(Faulty(), tag: "faulty");
        world.Timing.Run(Forever(() => after++));
        world.Step(3, Frame60);

        Assert.False(faulty.IsRunning);
        // The start call and three passes make 4 steps, for the routine started before the faulty
        // one as well as the one after it.
        Assert.Equal(4, before);
        Assert.Equal(4, after);
        var entry = Assert.Single(logs.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("faulty", entry.Message, StringComparison.Ordinal);
        Assert.Equal("boom", entry.Exception?.Message);
    }

    /// <summary>
    /// The routines start in frame 1. The slow one then steps in frames 10 and 19, which makes 3.
    /// The tied one steps once more in frame 2, the frame that asks for the reload, and ends in the
    /// next pass because its car is gone.
    /// </summary>
    [Fact]
    public void The_scheduler_outlives_a_scene_reload_where_tied_routines_end_and_untied_go_on()
    {
        var world = new World();
        world.Scenes.Register("race", w => w.CreateObject("car"));
        world.Scenes.Load("race");
        world.Step(Frame60);
        var untiedSteps = 0;
        var tiedSteps = 0;
        var untied = world.Timing.Run(Forever(() => untiedSteps++), Segment.Slow);
        var tied = world.Timing.Run(Forever(() => tiedSteps++), tiedTo: world.Find("car"));
        var clock = world.Timing.LocalTime(Segment.Frame);

        // Asked for during a frame, as the game does: old objects go at its end, the new scene comes next frame.
        world.Timing.Run(AfterPasses(1, world.Scenes.ReloadActive));
        world.Step(18, Frame60);

        Assert.True(untied.IsRunning);
        Assert.Equal(3, untiedSteps);
        Assert.False(tied.IsRunning);
        Assert.Equal(2, tiedSteps);
        // The new scene has a car of the same name, yet the tied routine stays ended: the tie is
        // to the object and not to its name.
        Assert.NotNull(world.Find("car"));
        // The clock runs on across the reload and does not start again from zero.
        Assert.True(world.Timing.LocalTime(Segment.Frame) > clock);
    }

    /// <summary>
    /// Keeps 300 routines going in three states: a timed wait that is not due for 1000 s, a
    /// condition asked in each slow pass that stays false, and a step in every frame pass.
    /// </summary>
    [Fact]
    public void Passes_over_waiting_and_stepping_routines_allocate_nothing()
    {
        var world = new World();
        var never = false;
        Func<bool> closed = () => never;
        for (var i = 0; i < 100; i++)
        {
            world.Timing.Run(Around(() => { }, Wait.ForSeconds(1000f), () => { }));
            world.Timing.Run(Around(() => { }, Wait.Until(closed), () => { }), Segment.Slow);
            world.Timing.Run(Forever(() => { }));
        }

        // One routine is killed before the measurement, so the passes measured are ones that
        // follow a removal.
        var kill = world.Timing.Run(Forever(() => { }), tag: "gone");
        world.Step(20, Frame60);
        kill.Kill();
        world.Step(20, Frame60);

        Assert.Equal(0, Allocations.Steady(() => world.Step(20, Frame60)));
    }

    /// <summary>
    /// Rounds start 20, 40 and 80 routines, so each ends more at once than any before it, and a
    /// list that grows on endings would have to grow again.
    /// </summary>
    [Fact]
    public void More_routines_ending_together_than_ever_before_allocate_nothing()
    {
        var world = new World();
        var ends = new long[3];
        for (var round = 0; round < ends.Length; round++)
        {
            // Each round starts more routines than have ever run at once, and all end in one pass.
            for (var i = 0; i < 20 << round; i++)
            {
                world.Timing.Run(Around(() => { }, Wait.ForSeconds(0.05f), () => { }));
            }

            // Starting routines allocates, so it stays outside the measurement. The 0.05 s waits
            // end about three frames in, within the five measured frames, which the running count
            // of 0 confirms.
            world.Step(Frame60);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(5, Frame60);
            ends[round] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, world.Timing.RunningCount);
        }

        // The runtime now and then allocates on the thread itself; a growing list shows in every round.
        Assert.True(ends.Min() == 0, $"bytes per round of endings: {string.Join(", ", ends)}");
    }

    /// <summary>
    /// Builds an object that is already lost in the given way. A destroyed one also gets a frame,
    /// so that the destruction has been carried out before a routine is tied to it.
    /// </summary>
    private static GameObject Target(World world, TieLoss loss)
    {
        var parent = world.CreateObject("parent");
        var target = world.CreateObject("target", parent.Transform);
        Lose(world, loss, target, parent);
        if (loss == TieLoss.Destroyed)
        {
            world.Step(Frame60);
        }

        return target;
    }

    /// <summary>
    /// Applies the loss without stepping the world, so the caller decides when a frame follows. The
    /// default branch destroys, so a new TieLoss value needs a case of its own here.
    /// </summary>
    private static void Lose(World world, TieLoss loss, GameObject target, GameObject parent)
    {
        switch (loss)
        {
            case TieLoss.Deactivated:
                target.SetActive(false);
                break;
            case TieLoss.ParentDeactivated:
                parent.SetActive(false);
                break;
            default:
                world.Destroy(target);
                break;
        }
    }
}
