using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace TapRally.Engine.Physics;

/// <summary>Rays at the grid's triangles.</summary>
/// <remarks>
/// <para>
/// A cell lists every triangle whose box meets it, and a ray down onto a road meets one or two
/// of the eight or so in its cell. Before the exact test of a triangle (<see cref="HitsFront"/>),
/// the few comparisons of <see cref="CellSpan.SurelyMisses"/> turn away a triangle whose box
/// lies clearly off the part of the ray in play, or whose back clearly faces the ray.
/// </para>
/// <para>
/// NOTE: that quick test must never turn away a triangle the exact test would take, or a ray's
/// answer (which triangle, at what distance, ties and edges included) would change. The exact
/// test takes a point a hair outside the triangle (its slack at the edges), and its rounding
/// moves the point it finds; both are bounded, and the margins below are ten to forty times
/// those bounds, for triangles the ray meets at an angle that keeps the rounding small: a
/// triangle the ray grazes, or a sliver, always goes to the exact test, whose answer there is
/// rounding alone. The bounds, with ε = 2⁻²⁴ the rounding of one operation: the slack puts the
/// point up to 2·10⁻⁵ of the box's size outside it; where the ray's cosine to the normal times
/// the sine of the triangle's first angle is at least 0.1, the determinant is off by under 70ε
/// of itself, and the point and distance found move by under 150ε of the longest edge, 220ε of
/// the distance from the origin to the first corner and 80ε of the ray's length.
/// </para>
/// </remarks>
internal sealed partial class TriangleGrid
{
    /// <summary>
    /// Least product of the ray's cosine to a triangle's normal and the sine of the triangle's
    /// angle at its first corner for the quick test to judge it: below it the exact test's
    /// determinant is small and its rounding large.
    /// </summary>
    private const float MinConditioning = 0.1f;

    /// <summary>Widening of a triangle's box as a share of its longest edge: its edge slack and the rounding of its corners and barycentric coordinates.</summary>
    private const float PadShare = 1e-3f;

    /// <summary>Widening of the ray's span as a share of the distance from its origin to the cell (the rounding of the origin taken from a corner).</summary>
    private const float ReachShare = 2e-4f;

    /// <summary>Widening of the ray's span as a share of its length (the rounding of the distance found and of the span's end).</summary>
    private const float LengthShare = 1e-4f;

    /// <summary>Widening of the ray's span as a share of the origin's coordinates (the rounding of the span's end).</summary>
    private const float CoordinateShare = 1e-5f;

    /// <summary>Least widening, in metres.</summary>
    private const float MarginMetres = 1e-6f;

    /// <summary>
    /// The nearest triangle whose front the ray meets within <paramref name="maxDistance"/> (body
    /// frame, unit direction): walks the cells under the ray in order and stops once a hit lies
    /// within the cells walked. Edges and corners are hit by the triangles on both sides, so that
    /// no ray slips between two of them.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out int triangle)
    {
        distance = maxDistance;
        triangle = -1;
        if (!Clip(origin, direction, maxDistance, out var enter, out var leave))
        {
            return false;
        }

        BeginWalk();

        var (x, z) = Cell(origin + (direction * enter));
        var stepX = Math.Sign(direction.X);
        var stepZ = Math.Sign(direction.Z);
        var nextX = stepX == 0 ? float.PositiveInfinity : (_origin.X + ((x + (stepX > 0 ? 1 : 0)) * _cellSize) - origin.X) / direction.X;
        var nextZ = stepZ == 0 ? float.PositiveInfinity : (_origin.Y + ((z + (stepZ > 0 ? 1 : 0)) * _cellSize) - origin.Z) / direction.Z;
        var deltaX = stepX == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(direction.X);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(direction.Z);
        while (true)
        {
            var cell = (z * _columns) + x;
            var span = SpanInCell(x, z, origin, direction, distance);
            for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
            {
                var t = _cellTriangles[i];
                if (FirstVisit(t) && !span.SurelyMisses(_triangles[t], direction) && HitsFront(t, origin, direction, out var along) && along < distance)
                {
                    distance = along;
                    triangle = t;
                }
            }

            var exit = MathF.Min(nextX, nextZ);
            if (distance <= exit || exit > leave)
            {
                break;
            }

            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }

            if (x < 0 || x >= _columns || z < 0 || z >= _rows)
            {
                break;
            }
        }

        return triangle >= 0;
    }

    /// <summary>Where the ray enters and leaves the box round all triangles, within its length.</summary>
    private bool Clip(Vector3 origin, Vector3 direction, float maxDistance, out float enter, out float leave)
    {
        enter = 0f;
        leave = maxDistance;
        return ClipAxis(origin.X, direction.X, Min.X, Max.X, ref enter, ref leave)
            && ClipAxis(origin.Y, direction.Y, Min.Y, Max.Y, ref enter, ref leave)
            && ClipAxis(origin.Z, direction.Z, Min.Z, Max.Z, ref enter, ref leave);
    }

    /// <summary>Narrows [enter, leave] to where the ray lies between <paramref name="lo"/> and <paramref name="hi"/> on one axis; false once it is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool ClipAxis(float o, float d, float lo, float hi, ref float enter, ref float leave)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= lo && o <= hi;
        }

        var t0 = (lo - o) / d;
        var t1 = (hi - o) / d;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }

    /// <summary>The ray meets the triangle's front at <paramref name="distance"/> (with a hair of slack at its edges).</summary>
    private bool HitsFront(int triangle, Vector3 origin, Vector3 direction, out float distance)
    {
        const float Slack = 1e-5f;
        distance = 0f;
        ref readonly var corners = ref _triangles[triangle];
        var a = corners.A;
        var e1 = corners.B - a;
        var e2 = corners.C - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (!(det > 1e-12f))
        {
            return false;
        }

        var inverse = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inverse;
        if (u < -Slack || u > 1f + Slack)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inverse;
        if (v < -Slack || u + v > 1f + Slack)
        {
            return false;
        }

        distance = Vector3.Dot(e2, q) * inverse;
        return distance >= 0f;
    }

    /// <summary>Whether the quick test turns the triangle away for the ray up to <paramref name="length"/>, judged in the cell of its first corner (for tests).</summary>
    internal bool QuickTestTurnsAway(int triangle, Vector3 origin, Vector3 direction, float length)
    {
        var (x, z) = Cell(_triangles[triangle].A);
        return SpanInCell(x, z, origin, direction, length).SurelyMisses(_triangles[triangle], direction);
    }

    /// <summary>Whether the exact test takes the triangle nearer than <paramref name="length"/> (for tests).</summary>
    internal bool ExactTestTakes(int triangle, Vector3 origin, Vector3 direction, float length) =>
        HitsFront(triangle, origin, direction, out var distance) && distance < length;

    /// <summary>
    /// The ray's span within a cell: the box round the ray from its origin to
    /// <paramref name="length"/> (the nearest hit so far), widened by the rounding that a
    /// triangle of the cell may see (its corners are no further from the origin than the cell's
    /// column of the grid's box, a cell wider each way).
    /// </summary>
    private CellSpan SpanInCell(int x, int z, Vector3 origin, Vector3 direction, float length)
    {
        var x0 = _origin.X + ((x - 1) * _cellSize);
        var z0 = _origin.Y + ((z - 1) * _cellSize);
        var x1 = x0 + (3f * _cellSize);
        var z1 = z0 + (3f * _cellSize);
        var reach = MathF.Max(MathF.Abs(origin.X - x0), MathF.Abs(origin.X - x1))
            + MathF.Max(MathF.Abs(origin.Y - Min.Y), MathF.Abs(origin.Y - Max.Y))
            + MathF.Max(MathF.Abs(origin.Z - z0), MathF.Abs(origin.Z - z1));
        var coordinate = MathF.Max(MathF.Abs(origin.X), MathF.Max(MathF.Abs(origin.Y), MathF.Abs(origin.Z)));
        var margin = new Vector3(MarginMetres + (ReachShare * reach) + (LengthShare * length) + (CoordinateShare * coordinate));
        var end = origin + (direction * length);
        return new CellSpan(Vector3.Min(origin, end) - margin, Vector3.Max(origin, end) + margin);
    }

    /// <summary>Sets what the quick ray test needs of a triangle: its unit normal, the least cosine at which it judges it, its widened box.</summary>
    private static void PrepareForRays(ref Triangle triangle)
    {
        // In double precision: the normal and angle must be far more exact than the margins.
        double ax = triangle.A.X, ay = triangle.A.Y, az = triangle.A.Z;
        double e1x = triangle.B.X - ax, e1y = triangle.B.Y - ay, e1z = triangle.B.Z - az;
        double e2x = triangle.C.X - ax, e2y = triangle.C.Y - ay, e2z = triangle.C.Z - az;
        double nx = (e1y * e2z) - (e1z * e2y), ny = (e1z * e2x) - (e1x * e2z), nz = (e1x * e2y) - (e1y * e2x);
        var twiceArea = Math.Sqrt((nx * nx) + (ny * ny) + (nz * nz));
        var first = Math.Sqrt((e1x * e1x) + (e1y * e1y) + (e1z * e1z));
        var second = Math.Sqrt((e2x * e2x) + (e2y * e2y) + (e2z * e2z));
        var third = Vector3.Distance(triangle.B, triangle.C);

        // A degenerate triangle (no area, or corners out of range) is never judged: its least cosine is not below 1.
        var sine = twiceArea / (first * second);
        triangle.MinFacing = sine > MinConditioning ? (float)(MinConditioning / sine) : float.PositiveInfinity;
        triangle.Facing = twiceArea > 0.0 ? new Vector3((float)(nx / twiceArea), (float)(ny / twiceArea), (float)(nz / twiceArea)) : Vector3.Zero;
        var pad = new Vector3(MarginMetres + (PadShare * (float)Math.Max(first, Math.Max(second, third))));

        // One step of rounding further out, so that the box holds the padded one.
        triangle.LooseMin = Outward(triangle.Min - pad, -1);
        triangle.LooseMax = Outward(triangle.Max + pad, 1);
    }

    private static Vector3 Outward(Vector3 v, int way) => way < 0
        ? new Vector3(MathF.BitDecrement(v.X), MathF.BitDecrement(v.Y), MathF.BitDecrement(v.Z))
        : new Vector3(MathF.BitIncrement(v.X), MathF.BitIncrement(v.Y), MathF.BitIncrement(v.Z));

    /// <summary>The widened box round the part of a ray in play in one cell.</summary>
    private readonly struct CellSpan(Vector3 lo, Vector3 hi)
    {
        private readonly Vector128<float> _lo = lo.AsVector128();
        private readonly Vector128<float> _hi = hi.AsVector128();

        /// <summary>
        /// True when the exact test surely does not take the triangle: the ray clearly faces its
        /// back, or meets its front at a fair angle and its widened box lies off the span.
        /// </summary>
        public bool SurelyMisses(in Triangle triangle, Vector3 direction)
        {
            var facing = -Vector3.Dot(triangle.Facing, direction);
            if (facing <= -triangle.MinFacing)
            {
                return true;
            }

            return facing >= triangle.MinFacing
                && (Vector128.GreaterThanAny(triangle.LooseMin.AsVector128(), _hi) || Vector128.LessThanAny(triangle.LooseMax.AsVector128(), _lo));
        }
    }
}
