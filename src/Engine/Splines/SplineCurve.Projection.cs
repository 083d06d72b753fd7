using System.Numerics;

namespace TapRally.Engine.Splines;

public sealed partial class SplineCurve
{
    /// <summary>Half-width, in table samples, of the search around the previous result.</summary>
    internal const int SearchWindow = 24;

    /// <summary>The coarse pass of a global search looks at about this many samples.</summary>
    private const int CoarseSamples = 512;

    /// <summary>The point of the whole curve nearest to <paramref name="point"/> (a full search; projectors search locally).</summary>
    public SplineSample Project(Vector3 point)
    {
        EnsureBuilt();
        var range = new SplineClipRange(0.0, 1.0, IsLoop);
        var hint = -1;
        var sample = default(SplineSample);
        var percent = ProjectPercent(point, range, EvaluatePosition(0.0), EvaluatePosition(1.0), ref hint);
        EvaluateNormalized(percent, ref sample);
        return sample;
    }

    /// <summary>
    /// The percent of the point nearest to <paramref name="point"/> within <paramref name="range"/>.
    /// With a <paramref name="hint"/> (a sample index near the previous result) only
    /// <see cref="SearchWindow"/> samples either side are searched; when the best of them lies at
    /// the window's edge, or there is no hint (−1), a coarse search over the whole table runs
    /// instead. The hint comes back as the sample nearest the result. The range's end positions
    /// are given by the caller, which caches them.
    /// </summary>
    internal double ProjectPercent(Vector3 point, in SplineClipRange range, Vector3 fromPosition, Vector3 toPosition, ref int hint)
    {
        EnsureBuilt();
        if (_segmentCount == 0)
        {
            hint = -1;
            return 0.0;
        }

        var loop = IsLoop;
        var distinct = loop ? _sampleCount - 1 : _sampleCount;
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var local = hint >= 0 && hint < distinct && (2 * SearchWindow) + 1 < distinct;
        if (local)
        {
            var bestOffset = NearestInWindow(point, range, hint, SearchWindow, distinct, loop, ref best, ref bestDistance);

            // The nearest point may lie beyond the window: the object jumped, or the window holds
            // nothing of the range. A table end of an open curve is a real end, not an edge.
            var atEdge = Math.Abs(bestOffset) >= SearchWindow - 1 && (loop || (best != 0 && best != distinct - 1));
            local = best >= 0 && !atEdge;
        }

        if (!local)
        {
            best = GlobalNearestSample(point, range, distinct, loop);
        }

        var result = double.NaN;
        var resultDistance = float.PositiveInfinity;
        var endsMayWin = !range.IsWholeLoop;
        if (best >= 0)
        {
            var interval = -1;
            var t = 0f;
            NearestOnChord(point, best - 1, distinct, loop, ref interval, ref t, ref resultDistance);
            NearestOnChord(point, best, distinct, loop, ref interval, ref t, ref resultDistance);
            if (interval >= 0)
            {
                var onCurve = RefineOnCurve(point, ref interval, t);
                result = range.Clamp(onCurve);

                // The distance to the result only weighs it against the range's ends, and is not
                // worked out when both ends lie clearly farther than any point of its interval.
                endsMayWin = endsMayWin && !(result == onCurve && EndsLieFarther(point, interval, fromPosition, toPosition));
                if (endsMayWin)
                {
                    resultDistance = Vector3.DistanceSquared(point, EvaluatePosition(result));
                }
            }
        }

        if (endsMayWin)
        {
            var d = Vector3.DistanceSquared(point, fromPosition);
            if (d < resultDistance)
            {
                resultDistance = d;
                result = range.From;
                best = -1;
            }

            d = Vector3.DistanceSquared(point, toPosition);
            if (d < resultDistance)
            {
                result = range.To;
                best = -1;
            }
        }

        if (double.IsNaN(result))
        {
            result = range.From;
        }

        if (loop && result >= 1.0 && (range.IsWholeLoop || range.To < 1.0))
        {
            result = 0.0;
        }

        hint = best >= 0 ? best : Math.Min(IntervalAt(result), distinct - 1);
        return result;
    }

    private int GlobalNearestSample(Vector3 point, in SplineClipRange range, int distinct, bool loop)
    {
        var stride = Math.Max(1, (distinct + CoarseSamples - 1) / CoarseSamples);
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var index = 0; index < distinct; index += stride)
        {
            if (!range.Contains(_samplePercent[index]))
            {
                continue;
            }

            var d = Vector3.DistanceSquared(point, _samplePosition[index]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = index;
            }
        }

        if (stride == 1)
        {
            return best;
        }

        // Fine pass around the coarse winner (or over the table's tail, which the stride may
        // have stepped over, when nothing in range was found).
        var centre = best >= 0 ? best : distinct - 1;
        NearestInWindow(point, range, centre, stride, distinct, loop, ref best, ref bestDistance);
        return best;
    }

    /// <summary>
    /// Looks at the table samples within <paramref name="halfWidth"/> of <paramref name="centre"/>
    /// (wrapping round a loop, cut off at an open curve's ends) whose percent lies in
    /// <paramref name="range"/>, and keeps the nearest to <paramref name="point"/> in
    /// <paramref name="best"/> if it beats <paramref name="bestDistance"/>. Returns the winner's
    /// offset from the centre, 0 when none won.
    /// </summary>
    private int NearestInWindow(Vector3 point, in SplineClipRange range, int centre, int halfWidth, int distinct, bool loop, ref int best, ref float bestDistance)
    {
        var bestOffset = 0;
        for (var offset = -halfWidth; offset <= halfWidth; offset++)
        {
            var index = centre + offset;
            if (loop)
            {
                index = index < 0 ? index + distinct : index >= distinct ? index - distinct : index;
            }
            else if (index < 0 || index >= distinct)
            {
                continue;
            }

            if (!range.Contains(_samplePercent[index]))
            {
                continue;
            }

            var d = Vector3.DistanceSquared(point, _samplePosition[index]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = index;
                bestOffset = offset;
            }
        }

        return bestOffset;
    }

    /// <summary>Keeps the nearer of the current best and the foot of <paramref name="point"/> on the chord of table interval <paramref name="candidate"/>.</summary>
    private void NearestOnChord(Vector3 point, int candidate, int distinct, bool loop, ref int interval, ref float t, ref float distance)
    {
        if (loop)
        {
            candidate = candidate < 0 ? candidate + distinct : candidate >= distinct ? candidate - distinct : candidate;
        }
        else if (candidate < 0 || candidate >= _sampleCount - 1)
        {
            return;
        }

        var a = _samplePosition[candidate];
        var ab = _samplePosition[candidate + 1] - a;
        var lengthSquared = ab.LengthSquared();
        var foot = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        var d = Vector3.DistanceSquared(point, a + (ab * foot));
        if (d < distance)
        {
            distance = d;
            interval = candidate;
            t = foot;
        }
    }

    /// <summary>
    /// Whether both range ends lie farther from <paramref name="point"/>, beyond doubt, than every
    /// point of table interval <paramref name="interval"/>: farther than the interval's start plus
    /// twice the interval's length along the curve (a generous bound on the integration of that
    /// length), with room for the rounding of single-precision distances.
    /// </summary>
    private bool EndsLieFarther(Vector3 point, int interval, Vector3 fromPosition, Vector3 toPosition)
    {
        var along = (2.0 * (_samplePercent[interval + 1] - _samplePercent[interval]) * _length) + (0.01 * _sampleSpacing);
        var reach = Vector3.Distance(point, _samplePosition[interval]) + (float)along;
        var limit = reach * reach * 1.001f;
        return Vector3.DistanceSquared(point, fromPosition) > limit && Vector3.DistanceSquared(point, toPosition) > limit;
    }

    /// <summary>
    /// From the foot on a chord to the foot on the curve: two Newton steps on (C(u) − p) · C′(u) = 0,
    /// each kept within one table interval, then back to a percent through the table.
    /// <paramref name="interval"/> comes back as the table interval the result lies in.
    /// </summary>
    private double RefineOnCurve(Vector3 point, ref int interval, float t)
    {
        var t0 = _sampleT[interval];
        var width = _sampleT[interval + 1] - t0;
        var parameter = t0 + (t * width);
        var segment = SegmentOf(parameter);
        var u = (float)(parameter - segment);
        for (var iteration = 0; iteration < 2; iteration++)
        {
            var offset = PositionAt(segment, u) - point;
            var first = TangentAt(segment, u);
            var second = (2f * _c[segment]) + (6f * u * _d[segment]);
            var slope = Vector3.Dot(first, first) + Vector3.Dot(offset, second);
            if (!(slope > 1e-12f))
            {
                // Near the centre of curvature the foot is not unique: keep the chord's answer.
                break;
            }

            var step = Vector3.Dot(offset, first) / slope;
            u -= Math.Clamp(step, (float)-width, (float)width);
        }

        parameter = segment + (double)u;
        var end = (double)_segmentCount;
        if (IsLoop && (parameter < 0.0 || parameter >= end))
        {
            // Stepped over the seam: continue from the interval on the other side of it.
            parameter = parameter < 0.0 ? parameter + end : parameter - end;
            interval = parameter < 1.0 ? 0 : _sampleCount - 2;
        }
        else
        {
            parameter = Math.Clamp(parameter, 0.0, end);
        }

        return PercentAtParameter(parameter, ref interval);
    }

    /// <summary>The inverse of <see cref="ParameterAt"/>, searching outward from a nearby interval; that comes back as the interval searched to.</summary>
    private double PercentAtParameter(double parameter, ref int interval)
    {
        var last = _sampleCount - 2;
        while (interval > 0 && parameter < _sampleT[interval])
        {
            interval--;
        }

        while (interval < last && parameter > _sampleT[interval + 1])
        {
            interval++;
        }

        var t0 = _sampleT[interval];
        var t1 = _sampleT[interval + 1];
        var tau = t1 > t0 ? Math.Clamp((parameter - t0) / (t1 - t0), 0.0, 1.0) : 0.0;
        var p0 = _samplePercent[interval];
        return p0 + (Shape(interval, tau) * (_samplePercent[interval + 1] - p0));
    }
}
