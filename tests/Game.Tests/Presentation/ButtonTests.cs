using System.Numerics;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Presentation;

public class ButtonTests
{
    [Fact]
    public void The_start_button_takes_only_a_new_tap_once_pressable_and_grows_the_countdown_then_the_wheel()
    {
        var rig = new PresentationRig();
        var completions = 0;
        rig.Countdown.CountdownCompleted += () => completions++;
        var button = rig.StartButton.Transform;

        // A tap within the first 0.125 s is dropped, and not acted on later.
        rig.Tap();
        Assert.False(rig.StartButton.WasPressed);

        // A finger held down from before the button became pressable does not press it either.
        rig.World.InputFeed.PressPointer(new Vector2(100f, 100f));
        rig.Step(30);
        rig.World.InputFeed.ReleasePointer(new Vector2(100f, 100f));
        rig.Step();
        Assert.False(rig.StartButton.WasPressed);
        Assert.Equal(Vector3.One, button.LocalScale);
        Assert.Equal(Vector3.Zero, rig.Countdown.Transform.LocalScale);

        // A tap: the button pops down, the countdown grows in over 0.5 s and starts, and the wheel
        // grows in from 0.5 s after the tap.
        rig.World.InputFeed.PressPointer(new Vector2(100f, 100f));
        var countdownScales = new List<(double T, float S)>();
        var wheelScales = new List<(double T, float S)>();
        rig.Run(1.2, t =>
        {
            if (t < 0.02)
            {
                rig.World.InputFeed.ReleasePointer(new Vector2(100f, 100f));
            }

            countdownScales.Add((t, rig.Countdown.Transform.LocalScale.X));
            wheelScales.Add((t, rig.Wheel.LocalScale.X));
        });

        Assert.True(rig.StartButton.WasPressed);
        Assert.Equal(Vector3.Zero, button.LocalScale);

        // Times from the frame that saw the tap, the first one stepped.
        var tapFrame = countdownScales[0].T;
        countdownScales = [.. countdownScales.Select(s => (s.T - tapFrame, s.S))];
        wheelScales = [.. wheelScales.Select(s => (s.T - tapFrame, s.S))];
        Assert.Equal(0f, countdownScales[0].S, 2);
        Assert.InRange(countdownScales.Max(s => s.S), 1.09f, 1.11f);
        Assert.InRange(countdownScales.Last(s => s.T <= 0.5 + 1e-9).S, 0.999f, 1.003f);
        Assert.All(wheelScales.Where(s => s.T < 0.5 - 1e-9), s => Assert.Equal(0f, s.S));
        Assert.InRange(wheelScales.First(s => s.T > 0.75).S, 0.9f, 1.11f);
        Assert.InRange(wheelScales[^1].S, 0.999f, 1.003f);

        // The countdown started once; a second tap does nothing.
        rig.Tap();
        rig.Step(90);
        Assert.Equal(1, completions);
        Assert.Equal(Vector3.Zero, button.LocalScale);
    }

    [Fact]
    public void The_continue_button_shows_only_after_the_finish_and_reloads_when_popped_down_to_nothing()
    {
        var rig = new PresentationRig();
        var next = rig.ContinueButton;
        rig.Step(30);
        rig.Tap();
        rig.Step(120);
        rig.Wheel.LocalScale = Vector3.One;

        // Never shown during the race; taps then do nothing.
        rig.Tap();
        Assert.Equal(Vector3.Zero, next.Transform.LocalScale);

        rig.FinishPlayer();
        var wheel = rig.Wheel;
        var wheelScales = new List<float>();
        var shownAt = double.NaN;
        var loads = rig.World.Scenes.LoadCount;
        rig.Run(2.0, t =>
        {
            if (wheel.GameObject.ActiveSelf)
            {
                wheelScales.Add(wheel.LocalScale.X);
            }

            if (double.IsNaN(shownAt) && next.Transform.LocalScale != Vector3.Zero)
            {
                shownAt = t;
            }

            // Taps in the 1.5 s after the finish do nothing.
            if (t is > 0.5 and < 0.52)
            {
                rig.World.InputFeed.PressPointer(Vector2.One);
            }
            else if (t is > 0.52 and < 0.54)
            {
                rig.World.InputFeed.ReleasePointer(Vector2.One);
            }
        });

        // The wheel swells a little, shrinks, and is switched off after the shrink.
        Assert.InRange(wheelScales.Max(), 1.09f, 1.11f);
        Assert.InRange(wheelScales[^1], 0f, 0.2f);
        Assert.False(wheel.GameObject.ActiveSelf);

        // The button starts to appear at the first slow pass 1.5 s after the finish (real time).
        Assert.InRange(shownAt, 1.49, 1.5 + (1.0 / 7.0) + 0.04);
        Assert.Equal(Vector3.One, next.Transform.LocalScale);
        Assert.Equal(loads, rig.World.Scenes.LoadCount);

        // A tap pops it down; the scene reloads once its scale is zero, not before.
        rig.World.InputFeed.PressPointer(Vector2.One);
        var zeroAt = double.NaN;
        var reloadAskedAt = double.NaN;
        rig.Run(0.6, t =>
        {
            if (t < 0.02)
            {
                rig.World.InputFeed.ReleasePointer(Vector2.One);
            }

            // The reload destroys the button at the end of the frame whose pass found it at zero.
            if (double.IsNaN(zeroAt) && (next.IsDestroyed || next.Transform.LocalScale == Vector3.Zero))
            {
                zeroAt = t;
            }

            if (double.IsNaN(reloadAskedAt) && rig.World.Scenes.Pending is not null)
            {
                reloadAskedAt = t;
            }
        });

        Assert.InRange(zeroAt, 0.37, 0.41);
        Assert.Equal(zeroAt, reloadAskedAt, 6);
        rig.Step(2);
        Assert.Equal(loads + 1, rig.World.Scenes.LoadCount);
    }
}
