using TapRally.Engine;
using TapRally.Engine.Platform;
using TapRally.Engine.Routines;
using TapRally.Engine.UI;

/// <summary>
/// Shows a warning text while the player's car points backwards along the track, and gives a
/// haptic pulse of the warning type each time the warning comes on. It samples four times a
/// second in the slow segment, from before the first frame until the player's car completes the
/// level; after that the text keeps the state of the last sample.
/// </summary>
public class WrongWayWarning : Behaviour
{
    /// <summary>Above this angle, in degrees, between the track's direction and the car's facing, the car goes the wrong way.</summary>
    public const float WrongWayDegrees = 135f;

    /// <summary>Seconds between two samples.</summary>
    public const float SampleSeconds = 0.25f;

    /// <summary>The warning; shown by enabling the text component, hidden by disabling it.</summary>
    internal Text? _warningMessage;

    /// <summary>The player's car, found before the first frame.</summary>
    internal RaceVehicle? _player;

    /// <summary>
    /// The car faces more than <see cref="WrongWayDegrees"/> away from the track's direction at its
    /// progress (its clamped percent turned back into a whole-spline percent). Its facing, not its
    /// motion: a car rolling backwards while facing forwards goes the right way.
    /// </summary>
    internal static bool IsGoingWrongWay(RaceVehicle car)
    {
        var projector = car.splineProjector!;
        var percent = projector.UnclipPercent(projector.ClampedPercent);
        var along = projector.Evaluate(percent).Forward;
        return MathX.Angle(along, car.Transform.Forward) > WrongWayDegrees;
    }

    protected override void Start()
    {
        _player = World.FindWithTag("Player")!.GetComponentInChildren<RaceVehicle>()!;
        var warning = World.Timing.Run(WarnIfWrongWay(), Segment.Slow, tiedTo: GameObject);
        _player.LevelCompleted += warning.Kill;
    }

    private IEnumerator<Wait> WarnIfWrongWay()
    {
        var message = _warningMessage!;
        while (true)
        {
            var wrong = IsGoingWrongWay(_player!);
            if (wrong && !message.Enabled)
            {
                World.Haptics.Pulse(HapticType.Warning);
            }

            message.Enabled = wrong;
            yield return Wait.ForSeconds(SampleSeconds);
        }
    }
}
