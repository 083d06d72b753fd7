using System.Numerics;
using TapRally.Engine.Splines;

namespace TapRally.Game.Content;

/// <summary>Measures of a track's shape shared by the file checks and the mesh builder.</summary>
internal static class TrackShape
{
    /// <summary>Spacing of the bend check along the centre line, in metres.</summary>
    private const double BendStep = 0.5;

    /// <summary>Distance from the centre line to the outer edge of the shoulder for a road of <paramref name="roadWidth"/>.</summary>
    public static float ShoulderEdge(TrackDefinition definition, float roadWidth) =>
        (roadWidth * 0.5f) + definition.KerbWidth + definition.ShoulderWidth;

    /// <summary>
    /// Signed curvature of the centre line within the road's plane at <paramref name="percent"/>, in
    /// 1/metres: positive where it bends to the right. Measured from the turn of the forward
    /// direction over <paramref name="stepMetres"/> either side.
    /// </summary>
    public static float LateralCurvature(SplineCurve curve, double percent, double stepMetres)
    {
        var step = stepMetres / curve.Length;
        var here = curve.Evaluate(percent);
        var ahead = curve.Evaluate(percent + step).Forward;
        var behind = curve.Evaluate(percent - step).Forward;
        return Vector3.Dot(ahead - behind, here.Right) / (float)(2.0 * stepMetres);
    }

    /// <summary>The bend whose radius falls furthest short of what the road and its shoulders need (or the least roomy one).</summary>
    public static (float Radius, float Needed, int PointIndex) TightestBend(TrackDefinition definition, SplineCurve curve)
    {
        var count = (int)Math.Ceiling(curve.Length / BendStep);
        var worstRoom = float.PositiveInfinity;
        (float Radius, float Needed, double Percent) worst = (float.PositiveInfinity, 0f, 0.0);
        for (var i = 0; i < count; i++)
        {
            var percent = (double)i / count;
            var curvature = MathF.Abs(LateralCurvature(curve, percent, BendStep));
            var radius = curvature > 1e-6f ? 1f / curvature : float.PositiveInfinity;
            var needed = ShoulderEdge(definition, curve.Evaluate(percent).Size) + TrackReader.BendClearance;
            var room = radius / needed;
            if (room < worstRoom)
            {
                worstRoom = room;
                worst = (radius, needed, percent);
            }
        }

        return (worst.Radius, worst.Needed, NearestPoint(curve, worst.Percent));
    }

    /// <summary>
    /// The steepest slope of the centre line, up or down, in degrees from level, measured over
    /// every <see cref="BendStep"/> of its length, and the control point nearest to it.
    /// </summary>
    public static (float Degrees, int PointIndex) SteepestSlope(SplineCurve curve)
    {
        var count = (int)Math.Ceiling(curve.Length / BendStep);
        var steepest = 0.0;
        var steepestPercent = 0.0;
        var from = curve.EvaluatePosition(0.0);
        for (var i = 1; i <= count; i++)
        {
            var percent = (double)i / count;
            var to = curve.EvaluatePosition(percent % 1.0);
            var rise = Math.Abs(to.Y - from.Y);
            var run = Math.Sqrt(((to.X - from.X) * (to.X - from.X)) + ((to.Z - from.Z) * (to.Z - from.Z)));
            var degrees = Math.Atan2(rise, run) * (180.0 / Math.PI);
            if (degrees > steepest)
            {
                steepest = degrees;
                steepestPercent = percent;
            }

            from = to;
        }

        return ((float)steepest, NearestPoint(curve, steepestPercent % 1.0));
    }

    /// <summary>The control point nearest along the curve to <paramref name="percent"/>.</summary>
    public static int NearestPoint(SplineCurve curve, double percent)
    {
        var best = 0;
        var bestGap = double.PositiveInfinity;
        for (var i = 0; i < curve.PointCount; i++)
        {
            var gap = Math.Abs(curve.PointPercent(i) - percent);
            gap = Math.Min(gap, 1.0 - gap);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = i;
            }
        }

        return best;
    }
}
