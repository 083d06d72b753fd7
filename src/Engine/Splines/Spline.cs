using System.Numerics;

namespace TapRally.Engine.Splines;

/// <summary>
/// A spline on a scene object: a smooth curve through control points given in the object's own
/// space (so a track built at the origin can be placed anywhere with its object), evaluated in
/// world space. Percents are fractions of the curve's length, doubles; outside [0, 1] a closed
/// spline wraps and an open one clamps (see <see cref="SplineCurve"/>).
/// </summary>
/// <remarks>
/// The curve and its arc-length table are baked in world space by <see cref="Rebuild"/>. A query
/// rebuilds first when the points or settings changed, or when the object has moved, turned or
/// been scaled since the last bake, so the results always match the object's placement; a moving
/// spline pays for a rebuild on its first query after each move (no allocation once the table
/// has its size). Sizes are not scaled with the object.
/// </remarks>
public sealed class Spline : Component
{
    private readonly SplineCurve _curve = new();
    private SplinePoint[] _points = [];
    private SplinePoint[] _worldPoints = [];
    private int _pointCount;
    private Matrix4x4 _bakedMatrix;
    private bool _dirty = true;

    /// <summary>The last point joins the first (needs at least three points).</summary>
    public bool IsClosed
    {
        get => _curve.IsClosed;
        set
        {
            _curve.IsClosed = value;
            _dirty = true;
        }
    }

    /// <summary>Spacing of the arc-length table in world units (default 0.5).</summary>
    public double SampleSpacing
    {
        get => _curve.SampleSpacing;
        set
        {
            _curve.SampleSpacing = value;
            _dirty = true;
        }
    }

    public int PointCount => _pointCount;

    /// <summary>Whole length in world units.</summary>
    public double Length => Curve.Length;

    /// <summary>The baked world-space curve (rebuilt first if stale).</summary>
    public SplineCurve Curve
    {
        get
        {
            EnsureBaked();
            return _curve;
        }
    }

    /// <summary>Control point <paramref name="index"/> in the object's own space.</summary>
    public SplinePoint GetPoint(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _pointCount);
        return _points[index];
    }

    /// <summary>Replaces the control points (in the object's own space; copied).</summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> points)
    {
        if (_points.Length < points.Length)
        {
            _points = new SplinePoint[points.Length];
            _worldPoints = new SplinePoint[points.Length];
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

    /// <summary>Bakes the curve and its arc-length table in world space now.</summary>
    public void Rebuild()
    {
        var matrix = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (var i = 0; i < _pointCount; i++)
        {
            var p = _points[i];
            _worldPoints[i] = new SplinePoint(Vector3.Transform(p.Position, matrix), Vector3.Transform(p.Normal, rotation), p.Size);
        }

        _curve.SetPoints(_worldPoints.AsSpan(0, _pointCount));
        _curve.Rebuild();
        _bakedMatrix = matrix;
        _dirty = false;
    }

    /// <summary>The spline at <paramref name="percent"/> of its length, in world space.</summary>
    public SplineSample Evaluate(double percent) => Curve.Evaluate(percent);

    /// <summary>The spline at control point <paramref name="pointIndex"/>.</summary>
    /// <remarks>Named apart from <see cref="Evaluate"/> so that a literal such as 1 cannot pick the wrong overload.</remarks>
    public SplineSample EvaluateAtPoint(int pointIndex) => Curve.EvaluateAtPoint(pointIndex);

    public Vector3 EvaluatePosition(double percent) => Curve.EvaluatePosition(percent);

    /// <summary>World length from <paramref name="from"/> to <paramref name="to"/> (see <see cref="SplineCurve.CalculateLength"/>).</summary>
    public double CalculateLength(double from = 0.0, double to = 1.0) => Curve.CalculateLength(from, to);

    /// <summary>The point of the whole spline nearest to a world point (a full search; use a <see cref="SplineProjector"/> to follow an object).</summary>
    public SplineSample Project(Vector3 worldPoint) => Curve.Project(worldPoint);

    private void EnsureBaked()
    {
        if (_dirty || Transform.LocalToWorld != _bakedMatrix)
        {
            Rebuild();
        }
    }
}
