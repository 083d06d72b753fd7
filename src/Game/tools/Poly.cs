using System.Numerics;

namespace Keldra.Geometry;

/// <summary>Point-in-polygon by the even-odd crossing rule.</summary>
public static class Poly
{
    /// <summary>
    /// Whether <paramref name="p"/> lies inside the polygon, closed from its last point back to its
    /// first, in either winding. A point on an edge is inside when the polygon lies to its right or
    /// above it, so of two polygons that share an edge exactly one holds the point (a square holds
    /// its left and bottom edges, not its right and top ones); an empty polygon holds nothing.
    /// </summary>
    public static bool ContainsPoint(Vector2[] polyPoints, Vector2 p)
    {
        if (polyPoints.Length == 0)
        {
            return false;
        }

        var inside = false;
        var j = polyPoints.Length - 1;
        for (var i = 0; i < polyPoints.Length; i++)
        {
            var pi = polyPoints[i];
            var pj = polyPoints[j];
            if (((pi.Y <= p.Y && p.Y < pj.Y) || (pj.Y <= p.Y && p.Y < pi.Y))
                && p.X < ((p.Y - pi.Y) * (pj.X - pi.X) / (pj.Y - pi.Y)) + pi.X)
            {
                inside = !inside;
            }

            j = i;
        }

        return inside;
    }
}
