/*
 * Checks that SplineProjector converts between percents of the whole spline and percents of its
 * clip range, in both directions. On a closed spline a range may run through the seam, while on an
 * open one it is limited to 0 to 1. The first test allows rounding error; the second demands exact
 * values at the ends.
 */
using TapRally.Engine.Splines;

namespace TapRally.Engine.Tests.Splines;

public class ClipConversionTests
{
    /// <summary>
    /// The closed range 0.9 to 0.1 spans 0.2, so 0.95 gives 0.05 / 0.2 = 0.25. Outside it the
    /// nearer end wins: 0.4 lies 0.3 past the end and gives 1, while 0.6 lies 0.3 before the start
    /// and gives 0. Equal ends on a closed spline mean a full lap, so from 0.3 the percent 0.1
    /// gives 0.8.
    /// </summary>
    [Theory]
    [InlineData(true, 0.0, 1.0, 0.25, 0.25)]
    [InlineData(true, 0.2, 0.7, 0.45, 0.5)]
    [InlineData(true, 0.2, 0.7, 0.2, 0.0)]
    [InlineData(true, 0.2, 0.7, 0.7, 1.0)]
    [InlineData(true, 0.2, 0.7, 0.8, 1.0)]
    [InlineData(true, 0.2, 0.7, 0.05, 0.0)]
    [InlineData(true, 0.9, 0.1, 0.95, 0.25)]
    [InlineData(true, 0.9, 0.1, 0.0, 0.5)]
    [InlineData(true, 0.9, 0.1, 0.1, 1.0)]
    [InlineData(true, 0.9, 0.1, 0.4, 1.0)]
    [InlineData(true, 0.9, 0.1, 0.6, 0.0)]
    [InlineData(true, 0.3, 0.3, 0.3, 0.0)]
    [InlineData(true, 0.3, 0.3, 0.8, 0.5)]
    [InlineData(true, 0.3, 0.3, 0.1, 0.8)]
    [InlineData(true, 1.0, 0.5, 0.25, 0.5)]
    [InlineData(false, 0.2, 0.7, 0.45, 0.5)]
    [InlineData(false, 0.2, 0.7, 0.1, 0.0)]
    [InlineData(false, 0.2, 0.7, 0.9, 1.0)]
    [InlineData(false, 0.2, 0.7, 0.7, 1.0)]
    [InlineData(false, 0.7, 0.2, 0.5, 0.0)]
    [InlineData(false, -3.0, 9.0, 0.4, 0.4)]
    public void Whole_spline_percents_convert_to_clip_relative_ones_and_back(bool closed, double clipFrom, double clipTo, double percent, double clipPercent)
    {
        var projector = Projector(closed, clipFrom, clipTo);

        var clipped = projector.ClipPercent(percent);

        Assert.Equal(clipPercent, clipped, 1e-12);
        var range = new SplineClipRange(clipFrom, clipTo, closed);
        // Percents outside the range collapse onto an end and cannot be recovered, and an empty
        // span has no inverse.
        if (range.Contains(percent) && range.Span > 0.0)
        {
            var back = projector.UnclipPercent(clipped);
            var error = Math.Abs(back - percent);
            // On a closed spline 0 and 1 are the same place, so an error close to 1 counts as
            // close to 0.
            Assert.True((closed ? Math.Min(error, 1.0 - error) : error) < 1e-12, $"unclipped {back}");
        }
    }

    [Theory]
    [InlineData(true, 0.0, 0.97)]
    [InlineData(true, 0.9, 0.1)]
    [InlineData(true, 0.4, 1.0)]
    [InlineData(false, 0.13, 0.77)]
    public void The_clip_end_converts_to_exactly_one_and_back_to_exactly_the_end(bool closed, double clipFrom, double clipTo)
    {
        var projector = Projector(closed, clipFrom, clipTo);

        Assert.Equal(1.0, projector.ClipPercent(clipTo));
        Assert.Equal(0.0, projector.ClipPercent(clipFrom));
        Assert.Equal(clipTo, projector.UnclipPercent(1.0));
        // Clip percents outside 0 to 1 are held at the nearest end.
        Assert.Equal(clipTo, projector.UnclipPercent(7.0));
        Assert.Equal(clipFrom, projector.UnclipPercent(-1.0));
    }

    private static SplineProjector Projector(bool closed, double clipFrom, double clipTo)
    {
        var world = new World();
        var spline = world.CreateObject("track").AddComponent<Spline>();
        spline.IsClosed = closed;
        spline.SetPoints(TestSplines.CirclePoints(40f, closed ? 24 : 12));
        var projector = world.CreateObject("car").AddComponent<SplineProjector>();
        projector.Spline = spline;
        projector.ClipFrom = clipFrom;
        projector.ClipTo = clipTo;
        return projector;
    }
}
