namespace TapRally.Engine.Rendering;

/// <summary>Where a particle system emits from and in which directions.</summary>
public enum ParticleShape
{
    /// <summary>From a disc in the object's x-y plane, within a cone around its forward (+z) axis.</summary>
    Cone,

    /// <summary>From inside a ball, in every direction.</summary>
    Sphere,
}
