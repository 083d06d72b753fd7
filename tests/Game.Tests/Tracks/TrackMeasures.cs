using System.Numerics;
using TapRally.Engine.Splines;

namespace TapRally.Game.Tests.Tracks;

/// <summary>Shape measures of a centre line, sampled every half metre.</summary>
internal static class TrackMeasures
{
    private const double Step = 0.5;

    /// <summary>Bend curvature in the road's plane (1/m, positive to the right) at each sample.</summary>
    public static double[] BendCurvature(SplineCurve curve) => Sample(curve, (before, here, after) => Vector3.Dot(after.Forward - before.Forward, here.Right));

    /// <summary>Crest curvature (1/m, positive where the road falls away over a crest) at each sample.</summary>
    public static double[] CrestCurvature(SplineCurve curve) => Sample(curve, (before, here, after) => -Vector3.Dot(after.Forward - before.Forward, here.Up));

    public static double SampleSpacing(SplineCurve curve) => curve.Length / Count(curve);

    /// <summary>Fastest speed in m/s at which a car stays on the road over every crest (v² κ = g).</summary>
    public static double TakeOffSpeed(SplineCurve curve) => Math.Sqrt(9.81 / CrestCurvature(curve).Max());

    private static int Count(SplineCurve curve) => (int)Math.Ceiling(curve.Length / Step);

    private static double[] Sample(SplineCurve curve, Func<SplineSample, SplineSample, SplineSample, float> turn)
    {
        // Over 2 m either side, which smooths the table's small steps without hiding a bend.
        var count = Count(curve);
        var h = 2.0 / curve.Length;
        var values = new double[count];
        for (var i = 0; i < count; i++)
        {
            var p = (double)i / count;
            values[i] = turn(curve.Evaluate(p - h), curve.Evaluate(p), curve.Evaluate(p + h)) / 4.0;
        }

        return values;
    }
}
