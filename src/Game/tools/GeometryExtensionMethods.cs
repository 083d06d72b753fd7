using System.Numerics;

namespace Keldra.Geometry;

/// <summary>Segments from arrays of points.</summary>
public static class GeometryExtensionMethods
{
    /// <summary>The segment from the first point to the second; further points are ignored.</summary>
    /// <exception cref="IndexOutOfRangeException">Fewer than two points.</exception>
    public static Line ToLine(this Vector2[] points) => new(points[0], points[1]);

    /// <summary>The segments of the polyline: segment i runs from position i to position i + 1.</summary>
    /// <exception cref="IndexOutOfRangeException">No positions.</exception>
    public static Line[] ToLines(this Vector2[] positions)
    {
        var lines = new Line[positions.Length - 1 < 0 ? throw NoPositions() : positions.Length - 1];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = new Line(positions[i], positions[i + 1]);
        }

        return lines;
    }

#pragma warning disable CA2201 // The same index error as reading the missing first position.
    private static IndexOutOfRangeException NoPositions() => new("a polyline needs at least one position");
#pragma warning restore CA2201
}
