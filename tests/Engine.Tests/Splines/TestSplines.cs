using System.Numerics;
using TapRally.Engine.Splines;

namespace TapRally.Engine.Tests.Splines;

/// <summary>Small curves with known answers.</summary>
internal static class TestSplines
{
    /// <summary>
    /// <paramref name="count"/> points on a circle of <paramref name="radius"/> about the origin in
    /// the ground plane, starting at (0, 0, radius) and running clockwise seen from above (toward +x).
    /// </summary>
    public static SplinePoint[] CirclePoints(float radius, int count, float size = 1f)
    {
        var points = new SplinePoint[count];
        for (var i = 0; i < count; i++)
        {
            points[i] = new SplinePoint(OnCircle(radius, 2.0 * Math.PI * i / count), Vector3.UnitY, size);
        }

        return points;
    }

    public static Vector3 OnCircle(float radius, double angle) =>
        new((float)(radius * Math.Sin(angle)), 0f, (float)(radius * Math.Cos(angle)));

    /// <summary>The clockwise angle in [0, 2π) of a point about the origin, 0 at +z.</summary>
    public static double AngleOf(Vector3 p)
    {
        var angle = Math.Atan2(p.X, p.Z);
        return angle < 0.0 ? angle + (2.0 * Math.PI) : angle;
    }

    public static SplineCurve Circle(float radius, int count)
    {
        var curve = new SplineCurve { IsClosed = true };
        curve.SetPoints(CirclePoints(radius, count));
        curve.Rebuild();
        return curve;
    }

    /// <summary>An object carrying a closed circular spline.</summary>
    public static Spline CircleSpline(World world, float radius, int count, string name = "track")
    {
        var spline = world.CreateObject(name).AddComponent<Spline>();
        spline.IsClosed = true;
        spline.SetPoints(CirclePoints(radius, count));
        spline.Rebuild();
        return spline;
    }
}
