/*
 * Checks how haptic pulses turn into an on-screen cue: pulses sent through the current world reach
 * the sink, which keeps the last one, counts them and stamps game and real time.
 */
using TapRally.Engine.Platform;

namespace TapRally.Engine.Tests.Platform;

public sealed class CueHapticsTests
{
    [Fact]
    public void A_pulse_becomes_a_cue_with_its_times_that_shows_briefly_in_real_time()
    {
        var haptics = new CueHaptics();
        var world = new World(new WorldOptions { Haptics = haptics });
        world.Time.TimeScale = 0.5f;
        // Ten steps of 0.1 s make 1 s of real time, but 0.5 s of game time at half speed.
        world.Step(10, 0.1);
        Assert.Null(haptics.Last);

        using (world.MakeCurrent())
        {
            world.Haptics.Pulse(HapticType.MediumImpact);
            world.Haptics.Pulse(HapticType.Warning);
        }

        var cue = Assert.NotNull(haptics.Last);
        Assert.Equal(HapticType.Warning, cue.Type);
        Assert.Equal(2, cue.Number);
        Assert.Equal(0.5f, cue.GameTimeSeconds, 4);
        Assert.Equal(1f, cue.RealTimeSeconds, 4);

        world.Time.TimeScale = 0f; // a paused game still lets the cue go
        world.Step(1, 0.2);
        Assert.True(haptics.TryGetVisible(world.Time.RealTime, out var shown));
        Assert.Equal(cue, shown);
        // The cue is now 0.3 s old in real time, past its showing time; at 0.2 s it was still
        // visible.
        world.Step(1, 0.1);
        Assert.False(haptics.TryGetVisible(world.Time.RealTime, out _));
    }
}
