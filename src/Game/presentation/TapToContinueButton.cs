using System.Numerics;
using Keldra.Effects;
using Keldra.GameManagement;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Routines;

/// <summary>
/// The button that takes the player on to the next level: hidden during the race; at the player's
/// completion it shrinks the steering wheel away and pops up 1.5 s later, and a tap reloads the
/// scene once the button has popped down to nothing.
/// </summary>
public class TapToContinueButton : GameManagementButton
{
    /// <summary>Seconds (real time, slow segment) from the completion until the button starts to appear.</summary>
    public const float ShowDelay = 1.5f;

    /// <summary>Seconds the steering wheel takes to swell and shrink away.</summary>
    public const float ShrinkSeconds = 0.5f;

    /// <summary>The steering wheel's picture, shrunk away and deactivated at completion.</summary>
    internal Transform? _steeringWheel;

    protected override void Start()
    {
        var player = World.FindWithTag("Player")!.GetComponentInChildren<RaceVehicle>()!;
        player.LevelCompleted += OnPlayerCompletedLevel;
    }

    protected override void OnButtonPressed() => HideButtonAndReloadScene();

    private void OnPlayerCompletedLevel()
    {
        World.Timing.Run(Util.ExecuteAfterDelay(ShowDelay, ShowButton), Segment.Slow);

        // The ease-in dips below 0 before it rises to 1, so |1 − v| swells the wheel a little
        // before it shrinks; its last step leaves it small, and the deactivation hides it.
        var wheel = _steeringWheel!;
        var shrink = Easing.Play(Easing.Back.EaseIn, v => wheel.LocalScale = new Vector3(MathF.Abs(1f - v)), 0f, 1f, ShrinkSeconds);
        World.Timing.Run(Util.ExecuteOnceTrue(() => !shrink.IsRunning, () => wheel.GameObject.SetActive(false)), Segment.Slow);
    }
}
