namespace TapRally.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (depends on mass).</summary>
    Force,

    /// <summary>An acceleration in metres per second squared, applied over the next physics step (independent of mass).</summary>
    Acceleration,

    /// <summary>An impulse in newton seconds, applied at once in the next physics step (depends on mass).</summary>
    Impulse,

    /// <summary>A change of velocity in metres per second, applied in the next physics step (independent of mass).</summary>
    VelocityChange,
}
