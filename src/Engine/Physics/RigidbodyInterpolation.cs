namespace TapRally.Engine.Physics;

/// <summary>How a body's drawn pose is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Drawn at the pose of the last physics step.</summary>
    None,

    /// <summary>Drawn between the last two physics steps' poses (one step behind, always smooth).</summary>
    Interpolate,

    /// <summary>Drawn ahead of the last physics step along its velocity (no delay, may overshoot).</summary>
    Extrapolate,
}
