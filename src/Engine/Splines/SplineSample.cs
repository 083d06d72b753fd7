using System.Numerics;

namespace TapRally.Engine.Splines;

/// <summary>
/// The curve at one place: position, an orthonormal frame (forward along the curve, up from the
/// interpolated normals, right = up × forward), the interpolated size and the whole-spline percent.
/// </summary>
public struct SplineSample
{
    public Vector3 Position;

    /// <summary>Unit tangent in the direction of increasing percent.</summary>
    public Vector3 Forward;

    /// <summary>Unit up, square to <see cref="Forward"/>.</summary>
    public Vector3 Up;

    /// <summary>Unit right, square to both (left-handed: up × forward).</summary>
    public Vector3 Right;

    public float Size;

    /// <summary>Where the sample lies, as a fraction of the whole spline's length, in [0, 1].</summary>
    public double Percent;

    /// <summary>The rotation whose forward is <see cref="Forward"/> and whose up is <see cref="Up"/>.</summary>
    public readonly Quaternion Rotation => Engine.Rotation.LookRotation(Forward, Up);
}
