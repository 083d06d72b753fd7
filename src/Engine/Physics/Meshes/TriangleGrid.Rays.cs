using System.Numerics;

namespace TapRally.Engine.Physics;

/// <summary>Rays at the grid's triangles.</summary>
internal sealed partial class TriangleGrid
{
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
            for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
            {
                var t = _cellTriangles[i];
                if (FirstVisit(t) && HitsFront(t, origin, direction, out var along) && along < distance)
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
    private static bool ClipAxis(float o, float d, float lo, float hi, ref float enter, ref float leave)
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
}
