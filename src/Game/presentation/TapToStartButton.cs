using System.Numerics;
using Keldra.Effects;
using Keldra.GameManagement;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Routines;

/// <summary>
/// The button shown when the race scene loads: a tap dismisses it, grows the start countdown's
/// display in (0.5 s) and starts the countdown, and 0.5 s later grows the steering wheel in.
/// </summary>
public class TapToStartButton : GameManagementButton
{
    /// <summary>Seconds the countdown display and the steering wheel take to grow in.</summary>
    public const float GrowSeconds = 0.5f;

    /// <summary>Seconds from the tap until the steering wheel starts to grow in.</summary>
    public const float WheelDelay = 0.5f;

    /// <summary>The sprite countdown; its own object is the one grown in.</summary>
    internal CountDownSprite? _countdown;

    /// <summary>The steering wheel's picture, grown in after the countdown starts.</summary>
    internal Transform? _steeringWheel;

    protected override void Start() => ShowButton();

    protected override void OnButtonPressed()
    {
        var countdown = _countdown!;
        var display = countdown.Transform;
        Easing.Play(Easing.Back.EaseOut, v => display.LocalScale = new Vector3(v), 0f, 1f, GrowSeconds);
        countdown.StartTheCountdown();
        var wheel = _steeringWheel!;
        World.Timing.Run(Util.ExecuteAfterDelay(WheelDelay, () => Easing.Play(Easing.Back.EaseOut, v => wheel.LocalScale = new Vector3(v), 0f, 1f, GrowSeconds)), Segment.Frame);
    }
}
