using TapRally.Engine;

/// <summary>The per-track race settings, on the root of each track template beside its spline.</summary>
public class LevelSpecifier : Behaviour
{
    /// <summary>Clip start given to every car's projector: where progress 0 lies on the spline.</summary>
    public double trackStartPercent;

    /// <summary>Clip end given to every car's projector: where progress 1 lies.</summary>
    public double trackFinishPercent;

    /// <summary>Cars in the race, the player included.</summary>
    public int numberOfVehiclesInRace;

    public float minBotAcceleration;

    public float maxBotAcceleration;
}
