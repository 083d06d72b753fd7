using System.Numerics;

namespace TapRally.Engine.Physics;

/// <summary>Where a collider's object sits in the frame of the body it is built into.</summary>
internal readonly struct ShapePlacement
{
    public ShapePlacement(Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
        Dynamic = dynamic;
    }

    /// <summary>The collider object's origin in the body frame (centre of mass already taken off).</summary>
    public Vector3 Position { get; }

    /// <summary>The collider object's rotation in the body frame.</summary>
    public Quaternion Rotation { get; }

    /// <summary>The collider object's world scale, applied along its own axes.</summary>
    public Vector3 Scale { get; }

    /// <summary>The body is simulated (not static or kinematic): its shapes need a volume.</summary>
    public bool Dynamic { get; }

    public bool IsIdentityRotation => Rotation == Quaternion.Identity;

    /// <summary>Largest absolute scale factor (spheres stay spheres).</summary>
    public float MaxScale => MathF.Max(MathF.Abs(Scale.X), MathF.Max(MathF.Abs(Scale.Y), MathF.Abs(Scale.Z)));

    /// <summary>A point in the collider object's space, in the body frame.</summary>
    public Vector3 ToBody(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);
}
