using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

/// <summary>
/// What a walk down Jitter's broad-phase tree knows of a ray before Jitter's test of a box (a
/// division per axis, in calls): the box round the part of the ray still in play, from its origin
/// to the nearest hit so far, and its origin, each widened by a margin. A box outside that span
/// cannot be entered by the ray within that length; a box that holds the origin is entered at
/// once, at 0. Most of the tree's boxes lie far from a car's short ground ray, and the rest hold
/// its origin: its own car's and those round them.
/// </summary>
/// <remarks>
/// The margin is far above the rounding of the span's end and of Jitter's test (a few parts in
/// ten million of the coordinates and lengths involved), so that what these tests settle Jitter's
/// test settles the same way: a box rejected here Jitter rejects too, or enters only beyond the
/// length; a box held to contain the origin Jitter enters at 0. The walk's order and answer stay
/// the same.
/// </remarks>
internal readonly struct RaySpan
{
    /// <summary>Least margin in metres.</summary>
    private const float MarginMetres = 1e-4f;

    /// <summary>Margin as a share of the coordinates and lengths involved, some hundred times their rounding.</summary>
    private const float MarginShare = 1e-5f;

    /// <summary>The lanes that hold coordinates; the fourth does not.</summary>
    private const int Coordinates = 0b111;

    private readonly Vector128<float> _lo;
    private readonly Vector128<float> _hi;
    private readonly Vector128<float> _originLo;
    private readonly Vector128<float> _originHi;

    /// <summary>The span of the ray (unit direction) from its origin to <paramref name="length"/>.</summary>
    public RaySpan(in JVector origin, in JVector direction, float length)
    {
        var start = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        var way = Vector128.Create(direction.X, direction.Y, direction.Z, 0f);
        var end = start + (way * length);

        // The origin is exact; the end is rounded in proportion to the distance along each axis.
        var near = Vector128.Create(MarginMetres + (MarginShare * JVector.MaxAbs(origin)));
        var far = near + (Vector128.Abs(way) * (MarginShare * length));
        var forward = Vector128.GreaterThanOrEqual(way, Vector128<float>.Zero);
        _lo = Vector128.ConditionalSelect(forward, start - near, end - far);
        _hi = Vector128.ConditionalSelect(forward, end + far, start + near);
        _originLo = start - near;
        _originHi = start + near;
    }

    /// <summary>
    /// True when the box lies beyond the span, with the margin, along some axis (the margin grows
    /// with the box's own coordinates): the ray does not enter it within the span's length.
    /// </summary>
    public bool SurelyMisses(in TreeBox box)
    {
        var share = Vector128.Create(MarginShare);
        var min = box.VectorMin;
        var max = box.VectorMax;
        var beyond = Vector128.GreaterThan(min - (share * Vector128.Abs(min)), _hi) | Vector128.LessThan(max + (share * Vector128.Abs(max)), _lo);
        return (beyond.ExtractMostSignificantBits() & Coordinates) != 0;
    }

    /// <summary>True when the box holds the ray's origin, with the margin, along every axis: the ray enters it at 0.</summary>
    public bool SurelyHoldsOrigin(in TreeBox box)
    {
        var share = Vector128.Create(MarginShare);
        var min = box.VectorMin;
        var max = box.VectorMax;
        var within = Vector128.LessThan(min + (share * Vector128.Abs(min)), _originLo) & Vector128.GreaterThan(max - (share * Vector128.Abs(max)), _originHi);
        return (within.ExtractMostSignificantBits() & Coordinates) == Coordinates;
    }
}
