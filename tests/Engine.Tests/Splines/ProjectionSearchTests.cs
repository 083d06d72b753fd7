using System.Numerics;
using TapRally.Engine.Splines;

namespace TapRally.Engine.Tests.Splines;

/// <summary>
/// The local search tries a few samples either side of the hint before the full window; whatever
/// it settles must be what the full window finds, bit for bit, hint included.
/// </summary>
public class ProjectionSearchTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Beside_a_hairpin_the_narrow_search_never_keeps_a_leg_that_the_full_window_beats(bool closed)
    {
        // Two legs 6 m apart joined by a bend of 3 m radius: from a hint on one leg near the bend,
        // the other leg lies inside the full window, and a point between them can be nearer to it.
        var curve = Hairpin(closed);
        var range = new SplineClipRange(0.0, 1.0, curve.IsLoop);
        var from = curve.EvaluatePosition(range.From);
        var to = curve.EvaluatePosition(range.To);
        var hints = Enumerable.Range(0, curve.SampleCount - 1).Where(k => curve.Evaluate(k / (curve.SampleCount - 1.0)).Position.Z > 18f).ToArray();

        for (var x = -3f; x <= 9f; x += 0.5f)
        {
            for (var z = 18f; z <= 36f; z += 0.75f)
            {
                foreach (var hint in hints)
                {
                    AssertSameAsFullWindow(curve, new Vector3(x, 0.5f, z), range, from, to, hint);
                }
            }
        }
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(1.1)]
    [InlineData(2.4)]
    [InlineData(4.0)]
    [InlineData(9.0)]
    public void An_object_moving_many_samples_a_step_is_followed_as_the_full_window_follows_it(double metresPerStep)
    {
        // A loop of 63 samples (the window wraps round it) and the hairpin, driven round with a
        // sideways weave, for two laps.
        foreach (var curve in new[] { TestSplines.Circle(5f, 12), Hairpin(closed: true) })
        {
            var range = new SplineClipRange(0.0, 1.0, curve.IsLoop);
            var from = curve.EvaluatePosition(range.From);
            var to = curve.EvaluatePosition(range.To);
            var hint = -1;
            var steps = (int)(2.0 * curve.Length / metresPerStep);
            for (var step = 0; step < steps; step++)
            {
                var at = curve.Evaluate(step * metresPerStep / curve.Length);
                var point = at.Position + (at.Right * (float)(2.5 * Math.Sin(step * 0.37)));
                hint = AssertSameAsFullWindow(curve, point, range, from, to, hint);
            }
        }
    }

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

    /// <summary>Projects with both searches from the same hint, checks they agree, and returns the hint for the next projection.</summary>
    private static int AssertSameAsFullWindow(SplineCurve curve, Vector3 point, SplineClipRange range, Vector3 from, Vector3 to, int hint)
    {
        var narrowHint = hint;
        var fullHint = hint;
        var narrow = curve.ProjectPercent(point, range, from, to, ref narrowHint);
        var full = curve.ProjectPercentInFullWindow(point, range, from, to, ref fullHint);

        Assert.True(
            BitConverter.DoubleToInt64Bits(full) == BitConverter.DoubleToInt64Bits(narrow) && fullHint == narrowHint,
            $"at {point} from hint {hint}: {narrow} (hint {narrowHint}), the full window {full} (hint {fullHint})");
        return narrowHint;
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
