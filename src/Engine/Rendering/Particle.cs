using System.Numerics;

namespace TapRally.Engine.Rendering;

/// <summary>
/// One live particle. Position and velocity are in world space, or in the emitter's local space
/// when the system simulates in <see cref="ParticleSpace.Local"/>.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since emission.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    public float StartSize;
    public Color StartColor;

    /// <summary>Rotation about the view axis in degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Age as a fraction of the lifetime, in [0, 1].</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
