using System.Numerics;

namespace TapRally.Engine.Splines;

/// <summary>
/// Keeps the point of a spline nearest to its object: the result within a clip range, its
/// whole-spline percent, and the clamped percent (the result as a fraction of the clip range).
/// </summary>
/// <remarks>
/// <para>When it updates: every physics step (at the start of the step, with the other
/// <c>FixedUpdate</c>s), and on demand — reading <see cref="Result"/>, <see cref="Percent"/> or
/// <see cref="ClampedPercent"/> re-projects first whenever the object has moved, or the spline,
/// its placement or the clip range has changed, since the last projection. A reader therefore
/// always sees the projection of the object's current position, whichever phase it runs in (the
/// bots aim each frame, progress is sampled four times a second), and the per-step updates keep
/// the search close to the object even when nobody reads for a while.</para>
/// <para>A projection searches the arc-length table only around the previous result. It falls
/// back on a coarse search of the whole spline when the object moved more than a few metres since
/// the last projection (it was placed elsewhere), when the nearest sample lies at the edge of the
/// search window, and after any change of spline or range. A projection finds the percent; the
/// rest of <see cref="Result"/> (position, frame, size) is evaluated when it is first read after
/// it. Nothing is allocated.</para>
/// <para>The clip range: <see cref="ClipFrom"/> and <see cref="ClipTo"/> are whole-spline
/// percents in [0, 1]. On a closed spline the range runs forward from the start, so an end below
/// the start wraps through 0, and an end equal to the start (or 0 to 1) is the whole loop. On an
/// open spline an end below the start is taken as the start.</para>
/// </remarks>
public sealed class SplineProjector : Behaviour
{
    private Spline? _spline;
    private double _clipFrom;
    private double _clipTo = 1.0;
    private SplineSample _result = Unprojected();
    private bool _resultFilled = true;
    private double _percent;
    private double _clampedPercent;
    private int _hint = -1;
    private Vector3 _projectedPosition;
    private int _projectedVersion = -1;
    private bool _stale = true;
    private SplineClipRange _range;
    private Vector3 _fromPosition;
    private Vector3 _toPosition;

    /// <summary>The spline followed; none gives a result at percent 0 and the object's own position.</summary>
    public Spline? Spline
    {
        get => _spline;
        set
        {
            _spline = value;
            _hint = -1;
            _stale = true;
        }
    }

    /// <summary>Clip start, a whole-spline percent clamped to [0, 1]; clamped percent 0 lies here.</summary>
    public double ClipFrom
    {
        get => _clipFrom;
        set
        {
            _clipFrom = Clamp01(value);
            _hint = -1;
            _stale = true;
        }
    }

    /// <summary>Clip end, a whole-spline percent clamped to [0, 1]; clamped percent 1 lies here.</summary>
    public double ClipTo
    {
        get => _clipTo;
        set
        {
            _clipTo = Clamp01(value);
            _hint = -1;
            _stale = true;
        }
    }

    /// <summary>The spline point nearest to the object within the clip range; its percent is of the whole spline.</summary>
    public SplineSample Result
    {
        get
        {
            Refresh();
            if (!_resultFilled)
            {
                // The rest of the sample is worked out only when asked for: most readers want the percent alone.
                _spline!.Curve.EvaluateNormalized(_percent, ref _result);
                _resultFilled = true;
            }

            return _result;
        }
    }

    /// <summary>The whole-spline percent of <see cref="Result"/>, without the rest of it.</summary>
    public double Percent
    {
        get
        {
            Refresh();
            return _percent;
        }
    }

    /// <summary>Where <see cref="Result"/> lies within the clip range: 0 at its start, 1 at its end.</summary>
    public double ClampedPercent
    {
        get
        {
            Refresh();
            return _clampedPercent;
        }
    }

    /// <summary>Whole-spline percent to clip-relative percent in [0, 1]; a percent outside the range maps to its nearer end.</summary>
    public double ClipPercent(double percent) => Range().Clip(percent);

    /// <summary>Clip-relative percent (clamped to [0, 1]) to whole-spline percent.</summary>
    public double UnclipPercent(double clipPercent) => Range().Unclip(clipPercent);

    /// <summary>The followed spline at a whole-spline percent (the object's own position and no frame without a spline).</summary>
    public SplineSample Evaluate(double percent) => _spline is null ? Unprojected() : _spline.Evaluate(percent);

    /// <summary>Projects now, whether or not anything changed.</summary>
    public void Project()
    {
        _stale = true;
        Refresh();
    }

    protected internal override void FixedUpdate() => Refresh();

    private static double Clamp01(double value) => double.IsNaN(value) ? 0.0 : Math.Clamp(value, 0.0, 1.0);

    private static SplineSample Unprojected() => new()
    {
        Forward = Vector3.UnitZ,
        Up = Vector3.UnitY,
        Right = Vector3.UnitX,
    };

    private SplineClipRange Range() => new(_clipFrom, _clipTo, _spline is not null && _spline.Curve.IsLoop);

    private void Refresh()
    {
        var position = Transform.Position;
        if (_spline is null)
        {
            _result = Unprojected();
            _result.Position = position;
            _resultFilled = true;
            _percent = 0.0;
            _clampedPercent = 0.0;
            return;
        }

        var curve = _spline.Curve;
        if (!_stale && curve.Version == _projectedVersion && position == _projectedPosition)
        {
            return;
        }

        if (_stale || curve.Version != _projectedVersion)
        {
            _hint = -1;
            _range = Range();
            _fromPosition = curve.EvaluatePosition(_range.From);
            _toPosition = curve.EvaluatePosition(_range.To);
        }
        else if (Vector3.DistanceSquared(position, _projectedPosition) > JumpDistanceSquared(curve))
        {
            _hint = -1;
        }

        var percent = curve.ProjectPercent(position, _range, _fromPosition, _toPosition, ref _hint);
        _percent = percent;
        _resultFilled = false;
        _clampedPercent = _range.Clip(percent);
        _projectedPosition = position;
        _projectedVersion = curve.Version;
        _stale = false;
    }

    /// <summary>
    /// Movement since the last projection beyond which the local search is not trusted: a quarter
    /// of the window's nominal reach, which is still inside the window where samples are closest.
    /// </summary>
    private static float JumpDistanceSquared(SplineCurve curve)
    {
        var reach = (float)(SplineCurve.SearchWindow * curve.SampleSpacing * 0.25);
        return reach * reach;
    }
}
