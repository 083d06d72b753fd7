using TapRally.Engine;
using TapRally.Engine.Splines;

/// <summary>
/// How far a car has driven its lap, as opposed to where its nearest track point happens to lie:
/// the nearest point jumps along the track when a car cuts across the infield or backs over the
/// start, and only progress gained on the road, a little at a time, counts as driven. The lap
/// watch samples it, the finish rules ask whether the car has driven to the line, and the road
/// recovery puts a car that took a shortcut back where it left the road.
/// </summary>
/// <remarks>
/// A sample is on the road when the car is within <see cref="RoadMarginMetres"/> of the asphalt's
/// edge across the track and within <see cref="RoadHeightMetres"/> of it in height. An on-road
/// sample advances the driven progress when it lies no further ahead than a car could have gone
/// since the last such sample (<see cref="ReachMetres"/> plus <see cref="TopSpeedMetresPerSecond"/>
/// × the seconds between); one further ahead is a shortcut, which advances nothing.
/// </remarks>
public sealed class LapProgress
{
    /// <summary>On the road: at most this far beyond the asphalt's edge (the kerb and most of the dirt shoulder), in metres.</summary>
    public const float RoadMarginMetres = 4f;

    /// <summary>On the road: at most this far above or below the centre line, in metres.</summary>
    public const float RoadHeightMetres = 3f;

    /// <summary>Progress ahead of the driven progress that an on-road sample may always take, in metres.</summary>
    public const float ReachMetres = 5f;

    /// <summary>A speed no car reaches on its own power, in metres per second: the driven progress grows at most this fast.</summary>
    public const float TopSpeedMetresPerSecond = 45f;

    /// <summary>A car has driven its lap once its driven progress is within this many metres of the line.</summary>
    public const float FinishReachMetres = 20f;

    private readonly SplineProjector _projector;
    private readonly Transform _car;
    private double _lastOnRoadTime;

    /// <summary>Starts the lap from where the car stands now.</summary>
    /// <param name="projector">The car's projector, clipped to the race's start and finish.</param>
    /// <param name="car">The car whose position is sampled.</param>
    public LapProgress(SplineProjector projector, Transform car)
    {
        _projector = projector;
        _car = car;
        Driven = projector.ClampedPercent;
        LastOnRoad = Driven;
        _lastOnRoadTime = projector.World.Time.TimeAsDouble;
        OnRoad = true;
    }

    /// <summary>The furthest progress (clamped percent) the car has reached by driving on the road.</summary>
    public double Driven { get; private set; }

    /// <summary>Progress (clamped percent) of the last on-road sample that was not a shortcut.</summary>
    public double LastOnRoad { get; private set; }

    /// <summary>The last sample found the car on the road.</summary>
    public bool OnRoad { get; private set; }

    /// <summary>The last sample found the car on the road further ahead than it could have driven: it took a shortcut.</summary>
    public bool CutAhead { get; private set; }

    /// <summary>The car has driven to within <see cref="FinishReachMetres"/> of the line.</summary>
    public bool HasDrivenTheLap => (1.0 - Driven) * ClipLengthMetres() <= FinishReachMetres;

    /// <summary>The car stands within the road's width and height at its nearest track point.</summary>
    public static bool IsOnRoad(SplineProjector projector, System.Numerics.Vector3 position)
    {
        var nearest = projector.Result;
        var offset = position - nearest.Position;
        if (MathF.Abs(offset.Y) > RoadHeightMetres)
        {
            return false;
        }

        offset.Y = 0f;
        var reach = (nearest.Size * 0.5f) + RoadMarginMetres;
        return offset.LengthSquared() <= reach * reach;
    }

    /// <summary>Takes one sample of the car's position.</summary>
    public void Sample()
    {
        var now = _projector.World.Time.TimeAsDouble;
        OnRoad = IsOnRoad(_projector, _car.Position);
        if (!OnRoad)
        {
            return;
        }

        var progress = _projector.ClampedPercent;
        var reachMetres = ReachMetres + (TopSpeedMetresPerSecond * (now - _lastOnRoadTime));
        CutAhead = (progress - Driven) * ClipLengthMetres() > reachMetres;
        if (CutAhead)
        {
            return;
        }

        LastOnRoad = progress;
        _lastOnRoadTime = now;
        Driven = Math.Max(Driven, progress);
    }

    /// <summary>The car was put back on the road at <see cref="LastOnRoad"/>: the shortcut is forgotten and the time since the road starts again.</summary>
    public void PutBack()
    {
        CutAhead = false;
        OnRoad = true;
        _lastOnRoadTime = _projector.World.Time.TimeAsDouble;
    }

    /// <summary>Length of the race's stretch of track, in metres.</summary>
    private double ClipLengthMetres()
    {
        var spline = _projector.Spline;
        if (spline is null)
        {
            return 0.0;
        }

        var span = _projector.ClipTo - _projector.ClipFrom;
        return spline.Length * (span > 0.0 ? span : span + 1.0);
    }
}
