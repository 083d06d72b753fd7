using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Physics;

/// <summary>
/// A bot's driving logic: it aims the car at a point on the track's centre line a little ahead of
/// its own position on the track. The look-ahead differs from bot to bot by a random offset and
/// breathes in and out over time at a random rate, so that the bots take different lines.
/// </summary>
public class BotController : RaceVehicle
{
    /// <summary>The bot's ball; the origin of the aim.</summary>
    public Rigidbody rb = null!;

    /// <summary>Look-ahead distance along the track in world units; randomised at start.</summary>
    internal float _foresightDist;

    /// <summary>Largest random change of the look-ahead distance, in world units.</summary>
    internal float _maxOffset;

    /// <summary>The randomised look-ahead as a fraction of the track spline's length.</summary>
    internal float _foresightDistAsPercentOfTrackSpline;

    /// <summary>The car whose controllable flag gates the throttle and whose grip is randomised at start.</summary>
    public BotVehicle botVehicle = null!;

    /// <summary>Angular rate of the look-ahead's oscillation, in radians per second, with a random sign.</summary>
    internal float _randomSpeed;

    /// <summary>Heading interpolation rate per second: high enough that the heading takes its target at once.</summary>
    public override float RotateSpeed { get; } = 1000f;

    /// <summary>The look-ahead's breathing factor, in [0.5, 1.5].</summary>
    internal float PercentMultiple => (MathF.Sin(World.Time.Time * _randomSpeed) + 2f) * 0.5f;

    /// <summary>The bot is under throttle, and smokes, exactly while its car is controllable.</summary>
    public override bool DoBoost() => botVehicle.controllable;

    /// <summary>The heading, about world up alone, from the ball toward the aim point ahead on the track.</summary>
    public override Quaternion VehicleRotation() => Rotation.Euler(0f, AimYaw(), 0f);

    /// <summary>
    /// The yaw of <see cref="VehicleRotation"/>, in degrees in [0, 360): the bearing from the ball
    /// to the aim point seen from above, worked out straight from the direction (the yaw of the
    /// look rotation along it, without building that rotation and reading its angle back).
    /// </summary>
    internal float AimYaw()
    {
        var projector = splineProjector!;
        var ahead = _foresightDistAsPercentOfTrackSpline * PercentMultiple;

        // A look-ahead past the end of the spline wraps round to its start.
        var percent = (projector.Percent + ahead) % 1.0;
        var aim = projector.Spline!.EvaluatePosition(percent);
        var direction = MathX.SafeNormalize(aim - rb.Position);
        return Rotation.Wrap360(MathF.Atan2(direction.X, direction.Z) * MathX.Rad2Deg);
    }

    protected override void Start()
    {
        Init();

        // NOTE: the draws happen in this order (offset, sign, rate, sign, grip), so that a seed
        // gives every bot the same line.
        var random = World.Random;
        var offset = random.Range(0f, _maxOffset);
        _foresightDist += offset * RandomVal.Sign;
        _foresightDistAsPercentOfTrackSpline = _foresightDist / (float)splineProjector!.Spline!.CalculateLength(0.0, 1.0);
        var rate = random.Range(0.5f, 1.5f);
        _randomSpeed = rate * RandomVal.Sign;
        botVehicle.drift = random.Range(0f, 1f);
    }
}
