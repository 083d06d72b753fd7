using System.Numerics;

namespace TapRally.Engine.Splines;

/// <summary>
/// A smooth curve through control points — centripetal Catmull–Rom, open or closed — with an
/// arc-length table, so that a percent is a fraction of the curve's length (evaluating at evenly
/// spaced percents walks the curve at an even speed). All coordinates are in one space, the
/// caller's; the <see cref="Spline"/> component keeps one of these in world space.
/// </summary>
/// <remarks>
/// <para>Percents are doubles. Outside [0, 1] a closed curve wraps (1.25 is 0.25, −0.1 is 0.9,
/// 1 is the seam, reported as 0); an open curve clamps to its ends. NaN counts as 0.</para>
/// <para>The curve passes through every point. Each segment is a cubic whose end tangents come
/// from the neighbouring points with centripetal knot spacing (the square root of the distance
/// between points), which gives no cusps or loops inside a segment however unevenly the points
/// are spaced. An open curve continues its end segments straight for their neighbour
/// (mirrored phantom points). Normals and sizes are blended between points with a smooth step, so
/// they have no kink at a point and never overshoot. A closed curve needs at least three points;
/// with two it is evaluated as open.</para>
/// <para><see cref="Rebuild"/> samples every segment about every <see cref="SampleSpacing"/> and
/// integrates the speed between samples (5-point Gauss–Legendre) into the length table; a query
/// looks up its interval and maps its percent linearly to the curve parameter there. Queries on
/// a curve changed since its last rebuild rebuild it first. Nothing here allocates once the
/// table has grown to its size.</para>
/// </remarks>
public sealed partial class SplineCurve
{
    /// <summary>Default spacing of the arc-length table, in the curve's units (metres for tracks).</summary>
    public const double DefaultSampleSpacing = 0.5;

    private const float MinKnot = 1e-4f;

    // Gauss–Legendre nodes on [0, 1] and their weights (5 points: exact for degree 9).
    private static readonly double[] GaussNodes = [0.04691007703066800, 0.23076534494715845, 0.5, 0.76923465505284155, 0.95308992296933200];
    private static readonly double[] GaussWeights = [0.11846344252809454, 0.23931433524968324, 0.28444444444444444, 0.23931433524968324, 0.11846344252809454];

    private SplinePoint[] _points = [];
    private int _pointCount;
    private bool _closed;
    private double _sampleSpacing = DefaultSampleSpacing;
    private bool _dirty = true;

    // Per segment: P(u) = A + B u + C u² + D u³ for u in [0, 1].
    private Vector3[] _a = [];
    private Vector3[] _b = [];
    private Vector3[] _c = [];
    private Vector3[] _d = [];
    private int _segmentCount;

    // The table: sample k sits at curve parameter _sampleT[k] (segment index + u) and percent
    // _samplePercent[k]; interval k runs from sample k to k + 1 inside one segment.
    private double[] _sampleT = [];
    private double[] _samplePercent = [];
    private Vector3[] _samplePosition = [];

    // Shape of the distance within interval k, normalised: the slopes at its ends of
    // (distance / interval length) against (parameter / interval width), from the curve's speed.
    private float[] _slopeStart = [];
    private float[] _slopeEnd = [];
    private int _sampleCount;

    private double[] _pointPercent = [];
    private double _length;

    // The last answer of ParameterAt, for the curve version it was worked out on: the same percent
    // is often asked for again (a projection's result, for its distance to the point and then for
    // the sample read from it), and each asking runs a table search and a few Newton steps.
    private long _lastParameterPercentBits;
    private double _lastParameter;
    private int _lastParameterVersion = -1;

    /// <summary>Counts rebuilds; anything that caches results of this curve compares it.</summary>
    public int Version { get; private set; }

    /// <summary>The last point joins the first.</summary>
    public bool IsClosed
    {
        get => _closed;
        set
        {
            if (_closed != value)
            {
                _closed = value;
                _dirty = true;
            }
        }
    }

    /// <summary>Distance between samples of the arc-length table, in the curve's units; finer costs memory, not query time.</summary>
    public double SampleSpacing
    {
        get => _sampleSpacing;
        set
        {
            if (!(value > 0.0) || double.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "sample spacing must be positive");
            }

            _sampleSpacing = value;
            _dirty = true;
        }
    }

    public int PointCount => _pointCount;

    /// <summary>Number of cubic segments: the point count when closed, one less when open.</summary>
    public int SegmentCount
    {
        get
        {
            EnsureBuilt();
            return _segmentCount;
        }
    }

    /// <summary>Number of samples in the arc-length table, the closing one included.</summary>
    public int SampleCount
    {
        get
        {
            EnsureBuilt();
            return _sampleCount;
        }
    }

    /// <summary>Whole length of the curve.</summary>
    public double Length
    {
        get
        {
            EnsureBuilt();
            return _length;
        }
    }

    /// <summary>Closed and with enough points to be a loop.</summary>
    internal bool IsLoop => _closed && _pointCount >= 3;

    public SplinePoint GetPoint(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _pointCount);
        return _points[index];
    }

    /// <summary>Replaces the control points (copied).</summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> points)
    {
        if (_points.Length < points.Length)
        {
            _points = new SplinePoint[points.Length];
        }

        points.CopyTo(_points);
        _pointCount = points.Length;
        _dirty = true;
    }

    public void SetPoint(int index, SplinePoint point)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _pointCount);
        _points[index] = point;
        _dirty = true;
    }

    /// <summary>Rebuilds the segments and the arc-length table now.</summary>
    public void Rebuild()
    {
        _dirty = false;
        Version++;
        var n = _pointCount;
        _segmentCount = n < 2 ? 0 : IsLoop ? n : n - 1;
        EnsureCapacity(ref _pointPercent, n);
        if (_segmentCount == 0)
        {
            _sampleCount = n;
            EnsureCapacity(ref _sampleT, n);
            EnsureCapacity(ref _samplePercent, n);
            EnsureCapacity(ref _samplePosition, n);
            if (n == 1)
            {
                _sampleT[0] = 0.0;
                _samplePercent[0] = 0.0;
                _samplePosition[0] = _points[0].Position;
                _pointPercent[0] = 0.0;
            }

            _length = 0.0;
            return;
        }

        EnsureCapacity(ref _a, _segmentCount);
        EnsureCapacity(ref _b, _segmentCount);
        EnsureCapacity(ref _c, _segmentCount);
        EnsureCapacity(ref _d, _segmentCount);
        var total = 1;
        for (var i = 0; i < _segmentCount; i++)
        {
            BuildSegment(i);
            total += IntervalsOf(i);
        }

        EnsureCapacity(ref _sampleT, total);
        EnsureCapacity(ref _samplePercent, total);
        EnsureCapacity(ref _samplePosition, total);
        EnsureCapacity(ref _slopeStart, total);
        EnsureCapacity(ref _slopeEnd, total);

        // Cumulative lengths first (kept in _samplePercent), then divided by the whole length.
        var k = 0;
        var distance = 0.0;
        for (var i = 0; i < _segmentCount; i++)
        {
            var intervals = IntervalsOf(i);
            _pointPercent[i] = distance;
            for (var j = 0; j < intervals; j++)
            {
                var u0 = (double)j / intervals;
                var u1 = (double)(j + 1) / intervals;
                _sampleT[k] = i + u0;
                _samplePercent[k] = distance;
                _samplePosition[k] = PositionAt(i, (float)u0);
                var length = SpeedIntegral(i, u0, u1);
                SetSlopes(k, length, (u1 - u0) * TangentAt(i, (float)u0).Length(), (u1 - u0) * TangentAt(i, (float)u1).Length());
                distance += length;
                k++;
            }
        }

        _sampleT[k] = _segmentCount;
        _samplePercent[k] = distance;
        _samplePosition[k] = PositionAt(_segmentCount - 1, 1f);
        _sampleCount = k + 1;
        if (!IsLoop)
        {
            _pointPercent[n - 1] = distance;
        }

        _length = distance;
        var scale = distance > 0.0 ? 1.0 / distance : 0.0;
        for (var s = 0; s < _sampleCount; s++)
        {
            _samplePercent[s] *= scale;
        }

        for (var p = 0; p < n; p++)
        {
            _pointPercent[p] *= scale;
        }

        // Exact ends, whatever the rounding of the sums.
        _samplePercent[0] = 0.0;
        _samplePercent[_sampleCount - 1] = 1.0;
        if (!IsLoop)
        {
            _pointPercent[n - 1] = 1.0;
        }
    }

    /// <summary>The curve at <paramref name="percent"/> of its length (see the class remarks for percents outside [0, 1]).</summary>
    public SplineSample Evaluate(double percent)
    {
        EnsureBuilt();
        var sample = default(SplineSample);
        EvaluateNormalized(NormalizePercent(percent), ref sample);
        return sample;
    }

    /// <summary>The curve at control point <paramref name="pointIndex"/>, with that point's whole-spline percent.</summary>
    public SplineSample EvaluateAtPoint(int pointIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pointIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pointIndex, _pointCount);
        EnsureBuilt();
        var sample = default(SplineSample);
        EvaluateNormalized(_pointPercent[pointIndex], ref sample);
        return sample;
    }

    /// <summary>Only the position at <paramref name="percent"/>; cheaper than <see cref="Evaluate"/>.</summary>
    public Vector3 EvaluatePosition(double percent)
    {
        EnsureBuilt();
        if (_segmentCount == 0)
        {
            return _pointCount == 0 ? Vector3.Zero : _points[0].Position;
        }

        var t = ParameterAt(NormalizePercent(percent));
        var segment = SegmentOf(t);
        return PositionAt(segment, (float)(t - segment));
    }

    /// <summary>The whole-spline percent of control point <paramref name="pointIndex"/>.</summary>
    public double PointPercent(int pointIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pointIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pointIndex, _pointCount);
        EnsureBuilt();
        return _pointPercent[pointIndex];
    }

    /// <summary>
    /// Length along the curve from percent <paramref name="from"/> to <paramref name="to"/>, both
    /// clamped to [0, 1]. On a closed curve a <paramref name="to"/> below <paramref name="from"/>
    /// is reached by going on through the seam; on an open one the order does not matter.
    /// </summary>
    public double CalculateLength(double from = 0.0, double to = 1.0)
    {
        EnsureBuilt();
        from = double.IsNaN(from) ? 0.0 : Math.Clamp(from, 0.0, 1.0);
        to = double.IsNaN(to) ? 0.0 : Math.Clamp(to, 0.0, 1.0);
        var span = to - from;
        if (span < 0.0)
        {
            span = IsLoop ? span + 1.0 : -span;
        }

        return span * _length;
    }

    /// <summary>
    /// The percent inside [0, 1] that <paramref name="percent"/> stands for: wrapped on a closed
    /// curve (into [0, 1)), clamped on an open one.
    /// </summary>
    public double NormalizePercent(double percent)
    {
        if (double.IsNaN(percent))
        {
            return 0.0;
        }

        if (!IsLoop)
        {
            return Math.Clamp(percent, 0.0, 1.0);
        }

        if (percent is >= 0.0 and < 1.0)
        {
            return percent;
        }

        if (double.IsInfinity(percent))
        {
            return 0.0;
        }

        var wrapped = percent - Math.Floor(percent);
        return wrapped >= 1.0 ? 0.0 : wrapped;
    }

    internal void EnsureBuilt()
    {
        if (_dirty)
        {
            Rebuild();
        }
    }

    /// <summary>Fills <paramref name="sample"/> for a percent already in [0, 1].</summary>
    internal void EvaluateNormalized(double percent, ref SplineSample sample)
    {
        sample.Percent = percent;
        if (_segmentCount == 0)
        {
            var point = _pointCount == 0 ? new SplinePoint(Vector3.Zero) : _points[0];
            sample.Position = point.Position;
            sample.Size = point.Size;
            SetFrame(ref sample, Vector3.UnitZ, point.Normal);
            return;
        }

        var t = ParameterAt(percent);
        var segment = SegmentOf(t);
        var u = (float)(t - segment);
        sample.Position = PositionAt(segment, u);
        var tangent = TangentAt(segment, u);
        if (tangent.LengthSquared() < 1e-12f)
        {
            // A stationary point (two control points on top of each other): use the chord.
            tangent = PositionAt(segment, 1f) - PositionAt(segment, 0f);
        }

        var next = segment + 1 == _pointCount ? 0 : segment + 1;
        var blend = u * u * (3f - (2f * u));
        var a = _points[segment];
        var b = _points[next];
        sample.Size = a.Size + ((b.Size - a.Size) * blend);
        SetFrame(ref sample, tangent, Vector3.Lerp(a.Normal, b.Normal, blend));
    }

    /// <summary>Curve parameter (segment index + u) at a percent in [0, 1].</summary>
    internal double ParameterAt(double percent)
    {
        var bits = BitConverter.DoubleToInt64Bits(percent);
        if (bits == _lastParameterPercentBits && _lastParameterVersion == Version)
        {
            return _lastParameter;
        }

        var k = IntervalAt(percent);
        var p0 = _samplePercent[k];
        var p1 = _samplePercent[k + 1];
        var f = p1 > p0 ? Math.Clamp((percent - p0) / (p1 - p0), 0.0, 1.0) : 0.0;
        var parameter = _sampleT[k] + (InverseShape(k, f) * (_sampleT[k + 1] - _sampleT[k]));
        (_lastParameterPercentBits, _lastParameter, _lastParameterVersion) = (bits, parameter, Version);
        return parameter;
    }

    /// <summary>
    /// Normalised distance at normalised parameter <paramref name="tau"/> in interval <paramref name="k"/>:
    /// the cubic through (0, 0) and (1, 1) with the interval's end slopes.
    /// </summary>
    internal double Shape(int k, double tau)
    {
        double a = _slopeStart[k], b = _slopeEnd[k];
        var tau2 = tau * tau;
        return (((-2.0 * tau) + 3.0) * tau2) + (a * ((tau2 * tau) - (2.0 * tau2) + tau)) + (b * ((tau2 * tau) - tau2));
    }

    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length < count)
        {
            array = new T[Math.Max(count, array.Length * 2)];
        }
    }

    /// <summary>
    /// End slopes of interval <paramref name="k"/>'s distance shape; linear (1, 1) when the speeds
    /// would make the cubic non-monotonic (beyond 3, the Fritsch–Carlson bound) or are degenerate.
    /// </summary>
    private void SetSlopes(int k, double length, double startSpeed, double endSpeed)
    {
        var a = length > 1e-12 ? startSpeed / length : 1.0;
        var b = length > 1e-12 ? endSpeed / length : 1.0;
        var monotonic = a is >= 0.0 and <= 3.0 && b is >= 0.0 and <= 3.0;
        _slopeStart[k] = monotonic ? (float)a : 1f;
        _slopeEnd[k] = monotonic ? (float)b : 1f;
    }

    /// <summary>The normalised parameter whose <see cref="Shape"/> is <paramref name="f"/> (Newton from the linear guess).</summary>
    private double InverseShape(int k, double f)
    {
        double a = _slopeStart[k], b = _slopeEnd[k];
        if (a == 1.0 && b == 1.0)
        {
            return f;
        }

        var tau = f;
        for (var iteration = 0; iteration < 3; iteration++)
        {
            var tau2 = tau * tau;
            var slope = (6.0 * (tau - tau2)) + (a * ((3.0 * tau2) - (4.0 * tau) + 1.0)) + (b * ((3.0 * tau2) - (2.0 * tau)));
            if (!(slope > 1e-9))
            {
                break;
            }

            tau = Math.Clamp(tau - ((Shape(k, tau) - f) / slope), 0.0, 1.0);
        }

        return tau;
    }

    /// <summary>
    /// The table interval holding <paramref name="percent"/>: the last interval whose start
    /// percent is at most <paramref name="percent"/> (0 when there is none).
    /// </summary>
    internal int IntervalAt(double percent)
    {
        // A binary search: the answer stays in [lo, hi].
        var lo = 0;
        var hi = _sampleCount - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_samplePercent[mid] <= percent)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private static void SetFrame(ref SplineSample sample, Vector3 tangent, Vector3 normal)
    {
        var forward = tangent.LengthSquared() < 1e-20f ? Vector3.UnitZ : Vector3.Normalize(tangent);
        var right = Vector3.Cross(normal, forward);
        if (right.LengthSquared() < 1e-10f)
        {
            // The normal runs along the curve: fall back on world up, then world forward.
            right = Vector3.Cross(Vector3.UnitY, forward);
            if (right.LengthSquared() < 1e-10f)
            {
                right = Vector3.Cross(Vector3.UnitZ, forward);
            }
        }

        right = Vector3.Normalize(right);
        sample.Forward = forward;
        sample.Right = right;
        sample.Up = Vector3.Cross(forward, right);
    }

    private int SegmentOf(double t)
    {
        var segment = (int)t;
        return segment >= _segmentCount ? _segmentCount - 1 : segment;
    }

    private Vector3 PositionAt(int segment, float u) =>
        _a[segment] + (u * (_b[segment] + (u * (_c[segment] + (u * _d[segment])))));

    private Vector3 TangentAt(int segment, float u) =>
        _b[segment] + (u * ((2f * _c[segment]) + (3f * u * _d[segment])));

    private int IntervalsOf(int segment)
    {
        var estimate = SpeedIntegral(segment, 0.0, 1.0);
        var intervals = Math.Ceiling(estimate / _sampleSpacing);
        return intervals < 2.0 ? 2 : intervals > 1_000_000.0 ? 1_000_000 : (int)intervals;
    }

    private double SpeedIntegral(int segment, double u0, double u1)
    {
        var width = u1 - u0;
        var sum = 0.0;
        for (var g = 0; g < GaussNodes.Length; g++)
        {
            var u = (float)(u0 + (GaussNodes[g] * width));
            sum += GaussWeights[g] * TangentAt(segment, u).Length();
        }

        return sum * width;
    }

    private void BuildSegment(int i)
    {
        var n = _pointCount;
        var loop = IsLoop;
        var p1 = _points[i].Position;
        var p2 = _points[(i + 1) % n].Position;
        var p0 = loop ? _points[(i + n - 1) % n].Position : i == 0 ? (2f * p1) - p2 : _points[i - 1].Position;
        var p3 = loop ? _points[(i + 2) % n].Position : i + 2 >= n ? (2f * p2) - p1 : _points[i + 2].Position;

        // Centripetal knot spacing; a zero gap (repeated point) borrows its neighbour's.
        var dt1 = MathF.Sqrt(Vector3.Distance(p1, p2));
        if (dt1 < MinKnot)
        {
            dt1 = 1f;
        }

        var dt0 = MathF.Sqrt(Vector3.Distance(p0, p1));
        var dt2 = MathF.Sqrt(Vector3.Distance(p2, p3));
        dt0 = dt0 < MinKnot ? dt1 : dt0;
        dt2 = dt2 < MinKnot ? dt1 : dt2;

        // Tangents at p1 and p2 for the knot interval, scaled to u in [0, 1].
        var m1 = ((p1 - p0) / dt0) - ((p2 - p0) / (dt0 + dt1)) + ((p2 - p1) / dt1);
        var m2 = ((p2 - p1) / dt1) - ((p3 - p1) / (dt1 + dt2)) + ((p3 - p2) / dt2);
        m1 *= dt1;
        m2 *= dt1;

        _a[i] = p1;
        _b[i] = m1;
        _c[i] = (3f * (p2 - p1)) - (2f * m1) - m2;
        _d[i] = (2f * (p1 - p2)) + m1 + m2;
    }
}
