/*
 * Tests the popup and popdown scale pulses at several frame rates, since a pulse must end on an
 * exact value however coarse the frames are. StartPulse makes the world current just for the
 * starting call, and RunFrames then steps the world and reports the elapsed time after each frame.
 * The last test calls the Pulse shapes directly, without a target.
 */
using System.Numerics;
using Keldra.Effects;
using TapRally.Engine;

namespace TapRally.Game.Tests.Effects;

public class PopupToolTests
{
    private readonly World _world = new();

    [Theory]
    [InlineData(60)]
    [InlineData(24)]
    [InlineData(7)]
    public void A_popup_starts_from_nothing_peaks_at_one_and_a_quarter_and_rests_at_exactly_one(int framesPerSecond)
    {
        var target = _world.CreateObject("target").Transform;
        var scales = new List<(double Elapsed, float Scale)>();

        StartPulse(() => PopupTool.PlayPopup(target, 5f));
        scales.Add((0, target.LocalScale.X));
        RunFrames(framesPerSecond, 1.0, elapsed => scales.Add((elapsed, target.LocalScale.X)));

        Assert.Equal(0f, scales[0].Scale, 5);
        // The expected values fit 1.25 × sin(5t), which falls back to 1 at about 0.443 s. At 7
        // frames a second the first frame after that is at 0.571 s, where the bare sine would give
        // about 0.35, so the scale has to be held at 1.
        Assert.All(scales.Where(s => s.Elapsed >= 0.45), s => Assert.Equal(1f, s.Scale));
        Assert.All(scales, s => Assert.InRange(s.Scale, -1e-5f, 1.25f));
        // Coarser rates can step over the peak, which lies at (π / 2) / 5, about 0.314 s.
        if (framesPerSecond == 60)
        {
            var nearPeak = scales.MinBy(s => Math.Abs(s.Elapsed - 0.314)).Scale;
            Assert.Equal(1.25f, nearPeak, 2);
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(3)]
    public void A_popdown_swells_then_shrinks_to_exactly_nothing(int framesPerSecond)
    {
        var target = _world.CreateObject("target").Transform;
        var scales = new List<(double Elapsed, float Scale)>();

        StartPulse(() => PopupTool.PlayPopdown(target, 5f));
        scales.Add((0, target.LocalScale.X));
        RunFrames(framesPerSecond, 1.0, elapsed => scales.Add((elapsed, target.LocalScale.X)));

        Assert.Equal(1.25f * MathF.Sin(1.25f), scales[0].Scale, 5);
        // The phase starts at 1.25 and reaches π after (π − 1.25) / 5, about 0.378 s. At 3 frames
        // a second the next frame is at 0.667 s, where the sine is negative, so the scale must be
        // held at 0.
        Assert.All(scales.Where(s => s.Elapsed >= 0.38), s => Assert.Equal(0f, s.Scale));
        Assert.Equal(Vector3.Zero, target.LocalScale);
        if (framesPerSecond == 60)
        {
            Assert.True(scales.Where(s => s.Elapsed < 0.1).Max(s => s.Scale) > 1.24f);
        }
    }

    [Fact]
    public void A_new_pulse_anywhere_stops_the_running_one_where_it_is()
    {
        var first = _world.CreateObject("first").Transform;
        var second = _world.CreateObject("second").Transform;

        StartPulse(() => PopupTool.PlayPopup(first, 5f));
        RunFrames(60, 0.1, _ => { });
        StartPulse(() => PopupTool.PlayPopdown(second, 5f));
        var left = first.LocalScale;
        // The second pulse has another target, yet the first object must not move in any of these
        // frames.
        RunFrames(60, 1.0, _ => Assert.Equal(left, first.LocalScale));

        // After six frames, 0.1 s, the popup is at 1.25 × sin(0.5), about 0.6.
        Assert.InRange(left.X, 0.5f, 0.65f);
        Assert.Equal(Vector3.Zero, second.LocalScale);
    }

    [Fact]
    public void The_pulse_shapes_rest_once_their_phase_is_past()
    {
        // The shapes take no time argument and read the current world's clock, so the scope stays
        // open for the whole test.
        using var scope = _world.MakeCurrent();
        _world.Step(10, 0.1);

        // One second after the offset at speed 5: phase 5, past the end.
        Assert.Equal(1f, Pulse.Popup(0f, 5f));
        Assert.Equal(0f, Pulse.Popdown(0f, 5f));
    }

    private void StartPulse(Action start)
    {
        using var scope = _world.MakeCurrent();
        start();
    }

    /// <summary>Steps frames at <paramref name="framesPerSecond"/> for <paramref name="seconds"/>, reporting the time since the first.</summary>
    private void RunFrames(int framesPerSecond, double seconds, Action<double> afterFrame)
    {
        var start = _world.Time.TimeAsDouble;
        // A fractional product is rounded up to a whole frame: 2.5 would run three.
        for (var i = 0; i < seconds * framesPerSecond; i++)
        {
            _world.Step(1.0 / framesPerSecond);
            afterFrame(_world.Time.TimeAsDouble - start);
        }
    }
}
