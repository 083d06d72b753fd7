using System.Numerics;
using TapRally.Engine;

namespace Keldra.Geometry;

/// <summary>Segment intersection and rotation of a point about a centre, in single precision.</summary>
public static class Geometry
{
    /// <summary>
    /// Whether the segments meet. Touching at an end counts, with one exception born of the test's
    /// first step: when <paramref name="lineB"/>'s first end lies on the line through
    /// <paramref name="lineA"/>, that end alone decides, by a sign rule that counts it on
    /// <paramref name="lineA"/>'s first end but not on its second.
    /// </summary>
    public static bool DoLinesIntersect(Line lineA, Line lineB)
    {
        var a1 = lineA.pointA;
        var a2 = lineA.pointB;
        var b1 = lineB.pointA;
        var r = a2 - a1;
        var s = lineB.pointB - b1;
        var q = b1 - a1;

        var qr = Cross(q, r);
        if (qr == 0f)
        {
            // B1 lies on the line through A1 and A2: it is between them when exactly one of its
            // differences from the two ends is negative, on x or on y.
            return ((b1.X - a1.X < 0f) != (b1.X - a2.X < 0f)) || ((b1.Y - a1.Y < 0f) != (b1.Y - a2.Y < 0f));
        }

        var rs = Cross(r, s);
        if (rs == 0f)
        {
            return false;
        }

        var k = 1f / rs;
        var t = Cross(q, s) * k;
        if (t < 0f || t > 1f)
        {
            return false;
        }

        var u = qr * k;
        return u >= 0f && u <= 1f;
    }

    /// <summary>As <see cref="DoLinesIntersect(Line, Line)"/> for segments given by their first two points each.</summary>
    public static bool DoLinesIntersect(Vector2[] lineA, Vector2[] lineB) => DoLinesIntersect(lineA.ToLine(), lineB.ToLine());

    /// <summary><paramref name="point"/> turned about <paramref name="center"/> by <paramref name="angle"/> degrees, counter-clockwise when y points up.</summary>
    public static Vector2 RotatePoint(Vector2 center, Vector2 point, float angle)
    {
        var a = angle * MathX.Deg2Rad;
        var d = point - center;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        return new Vector2(center.X + (d.X * cos) - (d.Y * sin), center.Y + (d.Y * cos) + (d.X * sin));
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
