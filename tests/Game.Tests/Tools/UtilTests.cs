/*
 * Pins down when the routine helpers call their callbacks: inside the call that starts them, in
 * which later frame, and how they end. A test usually builds a routine, hands it to Timing.Run,
 * steps the world by frames of a sixtieth of a second and compares a log of names and frame
 * numbers. Changes made between steps, such as disabling the owner, take effect in the next pass.
 * Frame 0 in a log means the start call, before the first step. Some helpers start their routine
 * themselves and return nothing that the tests keep.
 */
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Routines;

namespace TapRally.Game.Tests.Tools;

public class UtilTests
{
    /// <summary>
    /// Frame numbers in the expected logs rest on this length: 0.1 s is 6 frames and 0.5 s is 30.
    /// </summary>
    private const double Frame60 = 1.0 / 60.0;

    private readonly World _world = new();
    private readonly List<string> _log = [];

    private Timing Timing => _world.Timing;

    /// <summary>
    /// A routine that is built but not handed to Timing.Run must have no side effects, even where
    /// it would act before its first wait. The callbacks each log a word, so one early call is
    /// enough to fail.
    /// </summary>
    [Fact]
    public void Building_a_helper_routine_calls_none_of_its_callbacks()
    {
        var owner = Owner();
        bool Condition()
        {
            _log.Add("condition");
            return true;
        }

        float Delay()
        {
            _log.Add("delay");
            return 1f;
        }

        void Note() => _log.Add("callback");

        _ = Util.ExecuteWhileTrue(Condition, Note, Note);
        _ = Util.ExecuteOnceTrue(Condition, Note);
        _ = Util.ExecuteAfterDelay(0f, Note);
        _ = Util.RepeatingDelay(Note, Delay, Condition, executeBeforeDelay: true);
        _ = Util._EmulateUpdate(Note, owner);
        _ = Util.Update(Note, owner, Condition, Note);
        _ = Util.UpdateWhenTrue(Note, owner, Condition);

        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(0, new[] { "done" }, new[] { "done" })]
    [InlineData(1, new[] { "run" }, new[] { "run", "done" })]
    [InlineData(3, new[] { "run" }, new[] { "run", "run", "run", "done" })]
    public void ExecuteWhileTrue_tests_before_each_call_and_completes_in_the_pass_that_finds_it_false(
        int trueAsks, string[] inStartCall, string[] afterFivePasses)
    {
        // The counter makes the condition true for the first trueAsks questions. With 3, the start
        // call and frames 1 and 2 run the action, and frame 3 finds it false and completes. With
        // 0, completion already comes in the start call.
        var asks = 0;

        var handle = Timing.Run(Util.ExecuteWhileTrue(() => asks++ < trueAsks, () => _log.Add("run"), () => _log.Add("done")));
        // A copy is needed because the list goes on growing during the steps below.
        var started = _log.ToArray();
        _world.Step(5, Frame60);

        Assert.Equal(inStartCall, started);
        Assert.Equal(afterFivePasses, _log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void ExecuteWhileTrue_without_a_completion_just_ends()
    {
        var open = true;
        var handle = Timing.Run(Util.ExecuteWhileTrue(() => open, () => _log.Add("run")));

        // The start call has already run the action once, so the next pass finds the condition
        // false and has no completion to call.
        open = false;
        _world.Step(Frame60);

        Assert.Equal(["run"], _log);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// Frame 0 stands for the start call, before a step has been taken, and it applies to the slow
    /// segment as well: the first test does not wait for a slow pass.
    /// </summary>
    [Theory]
    [InlineData(Segment.Frame, true, 0)]
    [InlineData(Segment.Frame, false, 4)]
    [InlineData(Segment.Slow, true, 0)]
    [InlineData(Segment.Slow, false, 9)]
    public void ExecuteOnceTrue_acts_inside_the_start_call_or_in_the_first_pass_that_finds_it_true(Segment segment, bool trueAtStart, long expectedFrame)
    {
        // Made true after frame 3: the next frame pass is frame 4, the next slow pass frame 9.
        var open = trueAtStart;
        var frames = new List<long>();

        Timing.Run(Util.ExecuteOnceTrue(() => open, () => frames.Add(_world.Time.FrameCount)), segment);
        _world.Step(3, Frame60);
        open = true;
        _world.Step(20, Frame60);

        Assert.Equal([expectedFrame], frames);
    }

    /// <summary>
    /// A zero or negative delay still waits for the next pass of the segment, which is frame 1 or,
    /// for slow passes, frame 9. A delay of 0.5 s ends at frame 30, and 1.5 s at frame 90, the
    /// tenth slow pass.
    /// </summary>
    [Theory]
    [InlineData(Segment.Frame, 0f, 1)]
    [InlineData(Segment.Frame, -2f, 1)]
    [InlineData(Segment.Frame, 0.5f, 30)]
    [InlineData(Segment.Slow, 0f, 9)]
    [InlineData(Segment.Slow, 1.5f, 90)]
    public void ExecuteAfterDelay_acts_once_at_the_first_pass_past_the_delay_never_in_the_start_call(Segment segment, float delay, long expectedFrame)
    {
        // At 60 frames per second slow passes come every 9 frames; the first at or past 1.5 s is frame 90.
        var frames = new List<long>();

        var handle = Timing.Run(Util.ExecuteAfterDelay(delay, () => frames.Add(_world.Time.FrameCount)), segment);
        Assert.Empty(frames);
        _world.Step(120, Frame60);

        Assert.Equal([expectedFrame], frames);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// The condition is asked before the first action, even when the action is set to come ahead of
    /// the delay.
    /// </summary>
    [Fact]
    public void RepeatingDelay_with_doRun_false_at_the_start_calls_nothing_and_ends_in_the_start_call()
    {
        var handle = Timing.Run(Util.RepeatingDelay(() => _log.Add("run"), () => 0.1f, () => false, executeBeforeDelay: true));

        Assert.False(handle.IsRunning);
        Assert.Empty(_log);
    }

    [Fact]
    public void RepeatingDelay_before_the_delay_calls_first_then_asks_the_delay_anew_each_cycle()
    {
        var cycles = 0;
        var delays = new[] { 0.1f, 0.2f, 0.05f };
        float Delay()
        {
            _log.Add("delay " + _world.Time.FrameCount);
            // Each question takes the next delay and also counts the cycle that doRun reads. A
            // fourth question would run past the end of the array and throw.
            return delays[cycles++];
        }

        Timing.Run(Util.RepeatingDelay(() => _log.Add("run " + _world.Time.FrameCount), Delay, () => cycles < 3, executeBeforeDelay: true));
        _world.Step(60, Frame60);

        // Waits of 6, 12 and 3 frames; doRun is false at frame 21, so nothing runs then.
        Assert.Equal(["run 0", "delay 0", "run 6", "delay 6", "run 18", "delay 18"], _log);
    }

    [Fact]
    public void RepeatingDelay_after_the_delay_makes_one_last_call_after_the_wait_in_which_doRun_turned_false()
    {
        var running = true;
        var handle = Timing.Run(Util.RepeatingDelay(() => _log.Add("run " + _world.Time.FrameCount), () => 0.1f, () => running, executeBeforeDelay: false));
        Assert.Empty(_log);
        _world.Step(8, Frame60);

        // Frame 8 lies inside the wait that began at frame 6. The condition is asked again only
        // when a new wait is due, so the call at frame 12 still happens and the routine then ends.
        running = false;
        _world.Step(30, Frame60);

        Assert.Equal(["run 6", "run 12"], _log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void ExecuteAfterFrame_runs_next_frame_in_call_order_never_in_the_calling_frame()
    {
        var host = _world.CreateObject("host").AddComponent<Probe>();
        host.OnUpdate = () =>
        {
            // Without this guard the host would ask again in each frame and the log would keep
            // growing.
            if (_world.Time.FrameCount == 1)
            {
                Util.ExecuteAfterFrame(() => _log.Add("first " + _world.Time.FrameCount));
                Util.ExecuteAfterFrame(() => _log.Add("second " + _world.Time.FrameCount));
            }
        };

        _world.Step(Frame60);
        Assert.Empty(_log);
        _world.Step(3, Frame60);

        Assert.Equal(["first 2", "second 2"], _log);
    }

    [Fact]
    public void ExecuteAfterFrame_asked_while_a_scene_is_built_runs_in_the_first_frame()
    {
        _world.Build(() => Util.ExecuteAfterFrame(() => _log.Add("frame " + _world.Time.FrameCount)));

        Assert.Empty(_log);
        _world.Step(2, Frame60);

        Assert.Equal(["frame 1"], _log);
    }

    [Fact]
    public void UpdateWhileTrue_starts_at_once_in_the_frame_segment_and_completes_when_false()
    {
        var asks = 0;
        // The helper is given no world or timing object, so a world must be current when it starts
        // its routine. The scope closes before the steps, which shows that the routine then lives
        // on without it.
        using (_world.MakeCurrent())
        {
            // The three questions fall in the start call, frame 1 and frame 2; the third is
            // answered false, so completion is logged at frame 2.
            Util.UpdateWhileTrue(() => asks++ < 2, () => _log.Add("run " + _world.Time.FrameCount), () => _log.Add("done " + _world.Time.FrameCount));
        }

        Assert.Equal(["run 0"], _log);
        _world.Step(4, Frame60);

        Assert.Equal(["run 0", "run 1", "done 2"], _log);
        Assert.Equal(0, Timing.RunningCount);
    }

    [Fact]
    public void EmulateUpdate_skips_while_the_owner_is_disabled_or_inactive_and_ends_only_when_destroyed()
    {
        var owner = Owner();
        var handle = Timing.Run(Util._EmulateUpdate(() => _log.Add("call " + _world.Time.FrameCount), owner));
        Assert.Empty(_log);

        _world.Step(Frame60);
        owner.Enabled = false;
        _world.Step(Frame60);
        owner.Enabled = true;
        _world.Step(Frame60);
        owner.GameObject.SetActive(false);
        _world.Step(Frame60);
        owner.GameObject.SetActive(true);
        _world.Step(Frame60);
        Assert.True(handle.IsRunning);

        // Destruction asked for after frame 5 takes effect at the end of frame 6, which is why
        // "call 6" is still expected. Frames 2 and 4 are missing because the owner was disabled in
        // one and inactive in the other, and neither ended the routine.
        owner.GameObject.Destroy();
        _world.Step(3, Frame60);

        Assert.Equal(["call 1", "call 3", "call 5", "call 6"], _log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void EmulateUpdate_in_the_slow_segment_calls_once_per_slow_pass()
    {
        var owner = Owner();

        Timing.Run(Util._EmulateUpdate(() => _log.Add("call " + _world.Time.FrameCount), owner), Segment.Slow);
        _world.Step(30, Frame60);

        Assert.Equal(["call 9", "call 18", "call 27"], _log);
    }

    /// <summary>
    /// The start call asks nothing and runs nothing, so completion is logged at frame 1 and not at
    /// frame 0.
    /// </summary>
    [Fact]
    public void Update_whose_condition_is_false_one_pass_after_the_start_completes_without_executing()
    {
        var owner = Owner();

        var handle = Timing.Run(Util.Update(() => _log.Add("run"), owner, () => false, () => _log.Add("done " + _world.Time.FrameCount)));
        _world.Step(3, Frame60);

        Assert.Equal(["done 1"], _log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Update_without_a_condition_runs_while_enabled_until_the_owner_is_destroyed_then_completes()
    {
        var owner = Owner();
        Timing.Run(Util.Update(() => _log.Add("run " + _world.Time.FrameCount), owner, executeOnCompletion: () => _log.Add("done " + _world.Time.FrameCount)));

        _world.Step(Frame60);
        owner.Enabled = false;
        _world.Step(Frame60);
        // This destroys the component alone, not its object. The owner is still disabled in frame
        // 3, so that frame logs nothing.
        owner.Destroy();
        _world.Step(3, Frame60);

        // Destroyed at the end of frame 3 (the frame after the call): frame 4 finds it gone.
        Assert.Equal(["run 1", "done 4"], _log);
    }

    /// <summary>
    /// Turned false after frame 2, the condition stops the routine in frame 3. A destroyed owner
    /// allows one more call: destruction is asked for after frame 3, frame 4 still runs, and frame
    /// 5 finds the owner gone.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "run 1", "run 2" })]
    [InlineData(false, new[] { "run 1", "run 2", "run 3", "run 4" })]
    public void UpdateWhenTrue_ends_silently_when_the_condition_turns_false_or_the_owner_is_gone(bool byCondition, string[] expected)
    {
        var owner = Owner();
        var open = true;
        // The second form leaves the condition out, so only the owner's end can stop that routine.
        var handle = Timing.Run(byCondition
            ? Util.UpdateWhenTrue(() => _log.Add("run " + _world.Time.FrameCount), owner, () => open)
            : Util.UpdateWhenTrue(() => _log.Add("run " + _world.Time.FrameCount), owner));

        _world.Step(2, Frame60);
        if (byCondition)
        {
            open = false;
        }
        else
        {
            _world.Step(Frame60);
            _world.Destroy(owner.GameObject);
            _world.Step(Frame60);
        }

        _world.Step(3, Frame60);

        Assert.Equal(expected, _log);
        Assert.False(handle.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_helper_routine_ended_by_handle_or_by_tag_never_runs_its_completion(bool byTag)
    {
        var owner = Owner();
        var open = true;
        var whileTrue = Timing.Run(Util.ExecuteWhileTrue(() => open, () => { }, () => _log.Add("while done")), tag: "helpers");
        var update = Timing.Run(Util.Update(() => { }, owner, () => open, () => _log.Add("update done")), tag: "helpers");
        _world.Step(2, Frame60);

        if (byTag)
        {
            // The returned count shows that both routines were still running and that one tag
            // reaches them together.
            Assert.Equal(2, Timing.KillRoutines("helpers"));
        }
        else
        {
            whileTrue.Kill();
            update.Kill();
        }

        // Had either routine survived, this would make it complete and write to the log, so the
        // empty log below proves that ending a routine skips its completion.
        open = false;
        _world.Step(5, Frame60);

        Assert.Empty(_log);
    }

    private Probe Owner() => _world.CreateObject("owner").AddComponent<Probe>();

    /// <summary>
    /// Serves as the owner whose enabled state and lifetime the routines follow, and as a way to
    /// run test code inside a frame's update. With no action set, its update does nothing.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action? OnUpdate { get; set; }

        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
