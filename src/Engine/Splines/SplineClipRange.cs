namespace TapRally.Engine.Splines;

/// <summary>
/// A stretch of a spline between two whole-spline percents, and the conversions between
/// whole-spline percents and percents of the stretch (0 at its start, 1 at its end).
/// </summary>
/// <remarks>
/// On a closed spline the stretch runs forward from <see cref="From"/>; an end below the start
/// wraps through 0, and an end equal to the start (or 0 to 1) is the whole loop. On an open
/// spline an end below the start is taken as the start: the stretch is then a single point.
/// NOTE: the end's clip-relative percent must come out as exactly 1, because the first race's
/// finish rule waits for "approximately 1"; <see cref="Clip"/> computes the end's offset with the
/// same expression as <see cref="Span"/> for that reason.
/// </remarks>
internal readonly struct SplineClipRange
{
    public SplineClipRange(double clipFrom, double clipTo, bool closed)
    {
        clipFrom = Clamp01(clipFrom);
        clipTo = Clamp01(clipTo);
        Closed = closed;
        if (closed)
        {
            From = clipFrom >= 1.0 ? 0.0 : clipFrom;
            To = clipTo;
            var span = To - From;
            if (span <= 0.0)
            {
                span += 1.0;
            }

            Span = span;
        }
        else
        {
            From = clipFrom;
            To = Math.Max(clipFrom, clipTo);
            Span = To - From;
        }
    }

    /// <summary>Start of the stretch, in [0, 1) on a closed spline.</summary>
    public double From { get; }

    /// <summary>End of the stretch as given (1 may stand for the seam of a closed spline).</summary>
    public double To { get; }

    /// <summary>Length of the stretch as a fraction of the whole spline: (0, 1] closed, [0, 1] open.</summary>
    public double Span { get; }

    public bool Closed { get; }

    /// <summary>The stretch is a closed spline's whole loop.</summary>
    public bool IsWholeLoop => Closed && Span >= 1.0;

    public bool Contains(double percent)
    {
        if (Closed)
        {
            return Offset(percent) <= Span;
        }

        return percent >= From && percent <= To;
    }

    /// <summary>Whole-spline percent to clip-relative percent in [0, 1]; a percent outside the stretch maps to its nearer end.</summary>
    public double Clip(double percent)
    {
        if (double.IsNaN(percent))
        {
            return 0.0;
        }

        if (Closed)
        {
            var offset = Offset(percent);
            if (offset <= Span)
            {
                return offset / Span;
            }

            return offset - Span <= 1.0 - offset ? 1.0 : 0.0;
        }

        if (Span <= 0.0 || percent <= From)
        {
            return 0.0;
        }

        return percent >= To ? 1.0 : (percent - From) / Span;
    }

    /// <summary>Clip-relative percent (clamped to [0, 1]) to whole-spline percent.</summary>
    public double Unclip(double clipPercent)
    {
        clipPercent = Clamp01(clipPercent);
        if (clipPercent >= 1.0)
        {
            return To;
        }

        var percent = From + (clipPercent * Span);
        if (Closed && percent >= 1.0)
        {
            percent -= 1.0;
        }

        return Closed || percent <= To ? percent : To;
    }

    /// <summary>The percent itself when inside the stretch, otherwise the nearer end.</summary>
    public double Clamp(double percent)
    {
        if (Contains(percent))
        {
            return percent;
        }

        return Clip(percent) >= 1.0 ? To : From;
    }

    private static double Clamp01(double value) => double.IsNaN(value) ? 0.0 : Math.Clamp(value, 0.0, 1.0);

    /// <summary>How far <paramref name="percent"/> lies after <see cref="From"/>, going forward round the loop, in [0, 1).</summary>
    private double Offset(double percent)
    {
        var offset = percent - From;
        if (offset < 0.0)
        {
            offset += 1.0;
        }

        return offset;
    }
}
