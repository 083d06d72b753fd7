using TapRally.Engine.Splines;

namespace TapRally.Game.Content;

/// <summary>
/// A track as its file describes it, validated: a closed centre line through control points
/// (in metres; each point's size is the road width there), the road's cross-section, the race
/// settings the track carries, and its props.
/// </summary>
public sealed class TrackDefinition
{
    /// <summary>Kerb width when the file gives none, in metres.</summary>
    public const float DefaultKerbWidth = 0.8f;

    /// <summary>Width of the flat dirt shoulder beyond each kerb when the file gives none, in metres.</summary>
    public const float DefaultShoulderWidth = 3f;

    /// <summary>Short name, e.g. "meadow".</summary>
    public required string Name { get; init; }

    /// <summary>Where the track came from, as error lines name it (e.g. "tracks/1-meadow.json").</summary>
    public required string Source { get; init; }

    /// <summary>One of the gentle tracks raced once each, in order, before the normal ones.</summary>
    public bool WarmUp { get; init; }

    /// <summary>Control points of the closed centre line; <see cref="SplinePoint.Size"/> is the road width there.</summary>
    public required SplinePoint[] Points { get; init; }

    /// <summary>Road width (asphalt between the kerbs) at points that give none, in metres.</summary>
    public required float RoadWidth { get; init; }

    public float KerbWidth { get; init; } = DefaultKerbWidth;

    public float ShoulderWidth { get; init; } = DefaultShoulderWidth;

    /// <summary>Where progress 0 lies on the centre line (whole-spline percent).</summary>
    public required double TrackStartPercent { get; init; }

    /// <summary>Where progress 1, the finish line, lies on the centre line (whole-spline percent).</summary>
    public required double TrackFinishPercent { get; init; }

    /// <summary>Cars in the race, the player's included.</summary>
    public required int NumberOfVehiclesInRace { get; init; }

    public required float MinBotAcceleration { get; init; }

    public required float MaxBotAcceleration { get; init; }

    public TrackColours Colours { get; init; } = TrackColours.Default;

    /// <summary>What lies around the road; grass when the file gives none.</summary>
    public TrackGround Ground { get; init; }

    public TrackProp[] Props { get; init; } = [];

    /// <summary>The centre line as a curve in the track's own space (rebuilt, closed).</summary>
    public SplineCurve CreateCurve()
    {
        var curve = new SplineCurve { IsClosed = true };
        curve.SetPoints(Points);
        curve.Rebuild();
        return curve;
    }

    public override string ToString() => Name;
}
