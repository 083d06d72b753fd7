using System.Numerics;
using TapRally.Engine.Splines;

namespace TapRally.Engine.Tests.Splines;

/// <summary>The local search from a hint, beside a hairpin whose other leg lies inside its window.</summary>
public class ProjectionSearchTests
{
    [Theory]
    [InlineData(0.05, 0.45)]
    [InlineData(0.55, 0.95)]
    [InlineData(0.3, 0.7)]
    public void The_result_is_never_farther_than_an_end_of_the_clip_range(double clipFrom, double clipTo)
    {
        // Ranges that stop short of the bend, or round it, on one leg: beside the other leg the
        // range's end can be nearer than anything the search finds inside the range.
        var curve = Hairpin(closed: true);
        var range = new SplineClipRange(clipFrom, clipTo, curve.IsLoop);
        var from = curve.EvaluatePosition(range.From);
        var to = curve.EvaluatePosition(range.To);
        var hint = -1;
        for (var x = -4f; x <= 10f; x += 0.5f)
        {
            for (var z = -30f; z <= 36f; z += 0.5f)
            {
                var point = new Vector3(x, 0.5f, z);
                var percent = curve.ProjectPercent(point, range, from, to, ref hint);
                var distance = Vector3.Distance(point, curve.EvaluatePosition(percent));

                Assert.True(range.Contains(percent), $"at {point}: {percent} outside the range");
                Assert.True(distance <= Vector3.Distance(point, from) + 1e-5f && distance <= Vector3.Distance(point, to) + 1e-5f, $"at {point}: {percent} lies {distance} away, farther than an end");
            }
        }
    }

    private static SplineCurve Hairpin(bool closed)
    {
        var curve = new SplineCurve { IsClosed = closed };
        curve.SetPoints([P(0, -20), P(0, 0), P(0, 20), P(0, 30), P(3, 33), P(6, 30), P(6, 20), P(6, 0), P(6, -20), P(3, -26)]);
        curve.Rebuild();
        return curve;
    }

    private static SplinePoint P(float x, float z) => new(new Vector3(x, 0f, z));
}
