using System.Numerics;

namespace TapRally.Engine.Splines;

/// <summary>
/// A control point of a spline: where the curve passes, which way is up there (the normal; a
/// road banks by tilting it) and a size (a road's width, in the spline's units).
/// </summary>
/// <param name="Position">Where the curve passes, in the spline's own space.</param>
/// <param name="Normal">The up direction at the point; it need not be unit length or square to the curve.</param>
/// <param name="Size">A free size carried along the curve, e.g. a road width in metres.</param>
public readonly record struct SplinePoint(Vector3 Position, Vector3 Normal, float Size)
{
    /// <summary>A point with world up as its normal and size 1.</summary>
    public SplinePoint(Vector3 position)
        : this(position, Vector3.UnitY, 1f)
    {
    }
}
