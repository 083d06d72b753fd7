using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Routines;
using TapRally.Engine.Splines;

/// <summary>
/// The base of every car in a race: whether it may be driven now, its projector on the track
/// spline, its race progress and the event raised once when it completes the track. How the car
/// is driven belongs to the concrete cars.
/// </summary>
/// <remarks>
/// A car waits from creation until the start countdown completes, races until its lap watch
/// fires, and is finished after that. <see cref="ProgressPercent"/> is the start position while
/// waiting, the live clamped percent while racing, and 100000 − t once finished, so that sorted
/// in descending order finished cars come first, the earliest finisher first. That value orders
/// finished cars only while the game time since start-up is below 99 999 seconds, and the game
/// clock never restarts; the ranking therefore orders by <see cref="CompareRank"/>, which puts
/// finished cars first by their finish time however long the game has run.
/// </remarks>
public abstract class RaceVehicle : Behaviour
{
    /// <summary>Game time in seconds from which finish values are counted down.</summary>
    internal const float FinishBase = 100000f;

    /// <summary>The car may be driven; the concrete cars apply throttle and steering only while it is true.</summary>
    public bool controllable;

    /// <summary>Follows the track spline; the race set-up assigns the spline and the clip range.</summary>
    public SplineProjector? splineProjector;

    /// <summary>Progress reported while the car is not controllable.</summary>
    private float _progressPercent;

    /// <summary>How far the car has driven its lap; made when the car readies itself for the race.</summary>
    public LapProgress? Lap { get; private set; }

    /// <summary>Whether the car has completed the track.</summary>
    public bool HasFinished { get; private set; }

    /// <summary>Game seconds since start-up at which the car completed the track (meaningful once <see cref="HasFinished"/>).</summary>
    public double FinishTime { get; private set; }

    /// <summary>
    /// The car's rank key while it has not finished: while <see cref="controllable"/>, the
    /// projector's clamped percent in double precision (so cars closer together than single
    /// precision resolves are still ordered); otherwise <see cref="ProgressPercent"/>.
    /// </summary>
    public double RankKey => controllable ? splineProjector!.ClampedPercent : ProgressPercent;

    /// <summary>Turn rate of an input source; 0 in the base class, whose store is never assigned.</summary>
    public virtual float RotateSpeed { get; }

    /// <summary>Raised once, when the car completes the track; subscribers run in subscription order.</summary>
    public event Action? LevelCompleted;

    /// <summary>
    /// Race progress: while <see cref="controllable"/>, the projector's clamped percent in single
    /// precision; otherwise the start position read at <see cref="Init"/>, or 100000 − t after the
    /// finish.
    /// </summary>
    public float ProgressPercent => controllable ? (float)splineProjector!.ClampedPercent : _progressPercent;

    /// <summary>
    /// The race order of two cars: negative when <paramref name="a"/> ranks ahead of
    /// <paramref name="b"/>, 0 when neither does. Finished cars rank ahead of the others, the
    /// earlier finisher first (cars that finished in the same frame tie); the others by
    /// <see cref="RankKey"/>, the higher first.
    /// </summary>
    public static int CompareRank(RaceVehicle a, RaceVehicle b)
    {
        if (a.HasFinished != b.HasFinished)
        {
            return a.HasFinished ? -1 : 1;
        }

        return a.HasFinished ? a.FinishTime.CompareTo(b.FinishTime) : b.RankKey.CompareTo(a.RankKey);
    }

    /// <summary>
    /// How many of <paramref name="cars"/> other than <paramref name="car"/> have finished: asked at
    /// the car's completion, the cars that finished before it (its place counted from 0). A car
    /// whose lap watch fired earlier in the same pass counts as ahead.
    /// </summary>
    public static int FinishedAhead(RaceVehicle car, IReadOnlyList<RaceVehicle> cars)
    {
        var ahead = 0;
        foreach (var other in cars)
        {
            if (other != car && other.HasFinished)
            {
                ahead++;
            }
        }

        return ahead;
    }

    public virtual bool DoBoost() => true;

    public virtual Quaternion VehicleRotation() => Quaternion.Identity;

    /// <summary>
    /// Readies the car for the race; each concrete car calls it first thing before its first frame.
    /// Takes the start progress, starts the lap watch in the slow segment (a finish counts only once
    /// the car has driven its lap, see <see cref="LapProgress"/>), makes the car drivable
    /// when the start countdown completes, and at completion makes it undrivable and freezes its
    /// finish value.
    /// </summary>
    protected void Init()
    {
        var projector = splineProjector!;
        _progressPercent = (float)projector.ClampedPercent;

        // The watch is tied to the car: the scheduler outlives a scene reload, and a watch whose car
        // is gone must not go on sampling it.
        Lap = new LapProgress(projector, Transform);
        World.Timing.Run(SplineLoopTools.ExecuteOnSplineLooped(projector, RaiseLevelCompleted, Lap), Segment.Slow, tiedTo: GameObject);

        // NOTE: without a start countdown in the scene the car simply never becomes drivable.
        var countdown = World.FindWithTag("Countdown")?.GetComponent<CountDownSprite>();
        if (countdown is not null)
        {
            countdown.CountdownCompleted += () => controllable = true;
        }

        LevelCompleted += () =>
        {
            controllable = false;
            HasFinished = true;
            FinishTime = World.Time.TimeAsDouble;

            // NOTE: single precision on purpose: cars that finish in the same slow pass read the same t.
            _progressPercent = FinishBase - World.Time.Time;
        };
    }

    private void RaiseLevelCompleted() => LevelCompleted?.Invoke();
}
