using System.Numerics;

namespace Keldra.Geometry;

/// <summary>Shortening a trail of points to a length.</summary>
public static class GeometryTool
{
    /// <summary>
    /// The points after the walk's first one while the length walked from it stays within
    /// <paramref name="maxDist"/>: from the start, or with <paramref name="doStartFromEnd"/> from the
    /// end, in which case the result stays in walking order (it begins with the point next to the
    /// last). Fewer than three points give the same array back.
    /// </summary>
    public static Vector3[] ShortenTrailToDistance(Vector3[] rawArray, float maxDist, bool doStartFromEnd)
    {
        if (rawArray.Length < 3)
        {
            return rawArray;
        }

        var points = rawArray;
        if (doStartFromEnd)
        {
            points = (Vector3[])rawArray.Clone();
            Array.Reverse(points);
        }

        var result = new List<Vector3>();
        var sum = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            sum += Vector3.Distance(points[i], points[i - 1]);
            if (sum > maxDist)
            {
                break;
            }

            result.Add(points[i]);
        }

        return [.. result];
    }

    /// <summary>
    /// The end of the trail: its last point always, and the points before it while the length
    /// measured back from the end stays within <paramref name="maxDist"/>, in the input order.
    /// Fewer than three points give the same array back.
    /// </summary>
    public static Vector3[] ShortenTrailToDistance(Vector3[] rawArray, float maxDist)
    {
        if (rawArray.Length < 3)
        {
            return rawArray;
        }

        var result = new List<Vector3> { rawArray[^1] };
        var sum = 0f;
        for (var k = rawArray.Length - 1; k >= 1; k--)
        {
            sum += Vector3.Distance(rawArray[k], rawArray[k - 1]);
            if (sum > maxDist)
            {
                break;
            }

            result.Add(rawArray[k - 1]);
        }

        result.Reverse();
        return [.. result];
    }
}
