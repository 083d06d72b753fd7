/*
 * Checks SplineCurve against shapes whose answers can be worked out: circles, straight lines along
 * x, and a few points placed by hand. A percent is a fraction of the curve's length from 0 to 1,
 * which wraps on a closed curve and clamps on an open one. The circles from TestSplines and the
 * curves from Line are rebuilt before they are returned. Other tests query straight after
 * SetPoints, so the curve must also answer correctly without an explicit Rebuild.
 */
using System.Numerics;
using TapRally.Engine.Splines;

namespace TapRally.Engine.Tests.Splines;

public class SplineCurveTests
{
    /// <summary>
    /// The length tolerance is relative and the position tolerance absolute. With radius 50 and 32
    /// points the circumference is about 314.16, so the length may be off by about 0.0094.
    /// </summary>
    [Theory]
    [InlineData(50f, 32, 3e-5, 3e-3)]
    [InlineData(50f, 64, 3e-6, 3e-4)]
    [InlineData(200f, 100, 1e-6, 3e-4)]
    public void A_closed_curve_through_points_on_a_circle_is_that_circle_walked_at_even_speed(float radius, int count, double lengthTolerance, double positionTolerance)
    {
        var curve = TestSplines.Circle(radius, count);
        var circumference = 2.0 * Math.PI * radius;

        Assert.Equal(circumference, curve.Length, circumference * lengthTolerance);
        Assert.Equal(circumference, curve.CalculateLength(), circumference * lengthTolerance);
        for (var i = 0; i < 200; i++)
        {
            var percent = i / 200.0;
            var sample = curve.Evaluate(percent);
            var angle = 2.0 * Math.PI * percent;

            Assert.Equal(percent, sample.Percent);
            Assert.True(Vector3.Distance(sample.Position, TestSplines.OnCircle(radius, angle)) < positionTolerance, $"position at {percent}: {sample.Position}");
            // The derivative of (sin, cos) scaled to unit length. At percent 0.25 the point is
            // (radius, 0, 0) and the direction of travel is (0, 0, -1).
            var tangent = new Vector3((float)Math.Cos(angle), 0f, (float)-Math.Sin(angle));
            Assert.True(Vector3.Distance(sample.Forward, tangent) < 1e-3f, $"forward at {percent}: {sample.Forward}");
            Assert.True(Vector3.Distance(sample.Right, -Vector3.Normalize(sample.Position)) < 1e-3f, "right points to the centre of a clockwise loop");
            Assert.True(Vector3.Distance(sample.Up, Vector3.UnitY) < 1e-5f);
            // Compared without a tolerance: the position-only query must agree exactly with the
            // full sample.
            Assert.Equal(sample.Position, curve.EvaluatePosition(percent));
        }
    }

    [Theory]
    [InlineData(0.0, 0.0, 0f)]
    [InlineData(0.125, 3.0, 0f)]
    [InlineData(0.3, -6.0, 0f)]
    [InlineData(0.5, 15.0, 2f)]
    [InlineData(0.7, 0.0, -4f)]
    [InlineData(0.999, 1.0, 0f)]
    public void Projecting_a_point_beside_a_circle_finds_the_circle_point_at_its_angle(double percent, double outward, float height)
    {
        const float Radius = 50f;
        var curve = TestSplines.Circle(Radius, 64);
        var angle = 2.0 * Math.PI * percent;
        // Moving outward, inward or up from the circle leaves the angle unchanged, so the nearest
        // point on the circle is still the one at the given percent.
        var point = TestSplines.OnCircle((float)(Radius + outward), angle) + new Vector3(0f, height, 0f);

        var sample = curve.Project(point);

        var error = Math.Abs(sample.Percent - percent);
        // Measures the error the short way round the seam, then turns it into distance. For
        // percent 0, an answer of 0.9999999 has an error close to 1 but is only 1e-7 of a lap
        // away.
        Assert.True(Math.Min(error, 1.0 - error) * curve.Length < 5e-4, $"percent {sample.Percent}");
        Assert.True(Vector3.Distance(sample.Position, TestSplines.OnCircle(Radius, angle)) < 5e-4f, $"position {sample.Position}");
        Assert.Equal(sample.Position, curve.EvaluatePosition(sample.Percent));
    }

    [Fact]
    public void Percents_measure_length_even_where_the_points_are_spaced_unevenly()
    {
        var curve = Line(0f, 1f, 5f, 6f, 20f);

        Assert.Equal(20.0, curve.Length, 1e-4);
        for (var i = 0; i <= 40; i++)
        {
            var percent = i / 40.0;
            // If each of the four segments took an equal share of the percents, 0.5 would fall on
            // the point at x = 5. Measured by length it must be x = 10.
            Assert.True(Math.Abs((20.0 * percent) - curve.EvaluatePosition(percent).X) < 1e-4, $"{percent}: {curve.EvaluatePosition(percent).X}");
        }
    }

    /// <summary>
    /// Wrapping drops whole turns downwards, so -3.75 becomes 0.25, and 1.0 becomes 0.0 because
    /// both name the seam. NaN is answered as 0. An open curve holds at its nearer end, so 1.5
    /// gives 1.0.
    /// </summary>
    [Theory]
    [InlineData(true, 1.25, 0.25)]
    [InlineData(true, -0.1, 0.9)]
    [InlineData(true, 1.0, 0.0)]
    [InlineData(true, 2.0, 0.0)]
    [InlineData(true, -3.75, 0.25)]
    [InlineData(true, double.NaN, 0.0)]
    [InlineData(false, 1.5, 1.0)]
    [InlineData(false, -0.2, 0.0)]
    [InlineData(false, 0.4, 0.4)]
    public void A_percent_outside_0_to_1_wraps_on_a_closed_curve_and_clamps_on_an_open_one(bool closed, double percent, double expected)
    {
        var curve = closed ? TestSplines.Circle(30f, 24) : Line(0f, 7f, 12f);

        var sample = curve.Evaluate(percent);

        Assert.Equal(expected, sample.Percent, 1e-12);
        Assert.True(Vector3.Distance(curve.Evaluate(expected).Position, sample.Position) < 1e-4f);
    }

    [Fact]
    public void Evaluating_at_a_control_point_gives_that_point_and_its_percent()
    {
        var curve = new SplineCurve { IsClosed = true };
        curve.SetPoints([P(0, 0, 0), P(40, 2, 5), P(55, 0, 40), P(10, -3, 70), P(-20, 0, 30)]);

        // Starts below 0 so that the first point, whose percent is 0, passes the strictly
        // increasing check.
        var previous = -1.0;
        for (var i = 0; i < curve.PointCount; i++)
        {
            var sample = curve.EvaluateAtPoint(i);
            Assert.True(Vector3.Distance(curve.GetPoint(i).Position, sample.Position) < 1e-4f);
            Assert.True(sample.Percent > previous);
            Assert.Equal(curve.PointPercent(i), sample.Percent);
            previous = sample.Percent;
        }

        Assert.Equal(0.0, curve.EvaluateAtPoint(0).Percent);
        // Index 5 equals the point count. Unlike a percent, an index does not wrap round to point
        // 0, even on a closed curve.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.EvaluateAtPoint(5));
    }

    /// <summary>
    /// From 0.9 to 0.1 a closed curve covers 0.1 up to the seam and 0.1 after it, 0.2 in all. An
    /// open curve ignores the order of the ends, so 0.75 to 0.25 is 0.5. A span of a lap or more
    /// counts as one lap: -1 to 3 gives 1, and 0 to 1 is not taken as empty although both are the
    /// seam.
    /// </summary>
    [Theory]
    [InlineData(true, 0.0, 1.0, 1.0)]
    [InlineData(true, 0.25, 0.75, 0.5)]
    [InlineData(true, 0.75, 0.25, 0.5)]
    [InlineData(true, 0.9, 0.1, 0.2)]
    [InlineData(true, -1.0, 3.0, 1.0)]
    [InlineData(false, 0.25, 0.75, 0.5)]
    [InlineData(false, 0.75, 0.25, 0.5)]
    [InlineData(false, 0.5, 2.0, 0.5)]
    public void Length_between_percents_goes_forward_through_the_seam_of_a_closed_curve(bool closed, double from, double to, double fraction)
    {
        var curve = closed ? TestSplines.Circle(50f, 64) : Line(0f, 3f, 10f, 20f);

        Assert.Equal(fraction * curve.Length, curve.CalculateLength(from, to), 1e-9);
    }

    [Fact]
    public void The_frame_follows_banked_normals_and_the_rotation_matches_it()
    {
        // Perpendicular to the +z direction of travel, so the curve's up vector can match it
        // without being straightened.
        var bank = Vector3.Normalize(new Vector3(-0.5f, 1f, 0f));
        var curve = new SplineCurve();
        curve.SetPoints([new SplinePoint(Vector3.Zero, bank, 8f), new SplinePoint(new Vector3(0f, 0f, 10f), bank, 12f), new SplinePoint(new Vector3(0f, 0f, 20f), Vector3.UnitY, 8f)]);

        var start = curve.Evaluate(0.0);
        // The points are 10 apart on a straight line, so percents 0, 0.5 and 1 fall on them, and
        // their own normals and sizes must come back.
        var middle = curve.Evaluate(0.5);
        var end = curve.Evaluate(1.0);

        Assert.True(Vector3.Distance(start.Up, bank) < 1e-5f);
        Assert.True(Vector3.Distance(middle.Up, bank) < 1e-5f);
        Assert.True(Vector3.Distance(end.Up, Vector3.UnitY) < 1e-5f);
        Assert.Equal(8f, start.Size, 1e-5f);
        Assert.Equal(12f, middle.Size, 1e-5f);
        // 0.73 lies between two points with different normals, where the frame must still hold
        // together.
        foreach (var s in new[] { start, middle, end, curve.Evaluate(0.73) })
        {
            Assert.True(Vector3.Distance(s.Right, Vector3.Normalize(Vector3.Cross(s.Up, s.Forward))) < 1e-5f);
            Assert.True(Vector3.Distance(s.Rotation.Rotate(Vector3.UnitZ), s.Forward) < 1e-5f);
            Assert.True(Vector3.Distance(s.Rotation.Rotate(Vector3.UnitY), s.Up) < 1e-5f);
        }
    }

    [Fact]
    public void A_curve_with_too_few_or_repeated_points_answers_without_failing()
    {
        var empty = new SplineCurve();
        var single = new SplineCurve();
        single.SetPoints([P(3, 4, 5)]);
        var repeated = new SplineCurve { IsClosed = true };
        // The doubled first point makes a segment of no length, where dividing by that length
        // would give NaN.
        repeated.SetPoints([P(0, 0, 0), P(0, 0, 0), P(10, 0, 0), P(10, 0, 10)]);

        Assert.Equal(0.0, empty.Length);
        Assert.Equal(new Vector3(3f, 4f, 5f), single.Evaluate(0.7).Position);
        Assert.Equal(new Vector3(3f, 4f, 5f), single.Project(new Vector3(9f, 9f, 9f)).Position);
        for (var i = 0; i <= 20; i++)
        {
            var s = repeated.Evaluate(i / 20.0);
            // Adding NaN to anything gives NaN, so one sum checks all four values.
            Assert.False(float.IsNaN(s.Position.X + s.Forward.X + s.Up.X + s.Right.X), $"NaN at {i / 20.0}");
        }
    }

    [Fact]
    public void A_percent_asked_again_after_the_points_move_is_answered_from_the_new_curve()
    {
        var curve = Line(0f, 10f, 20f);
        // This read is needed: it gives the curve a chance to remember an answer for 0.5, which
        // the SetPoints below must make it drop.
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), curve.EvaluatePosition(0.5)) < 1e-3f);

        // The same percent now lies in the second segment, a third of the way along it.
        curve.SetPoints([P(0f, 0f, 0f), P(10f, 0f, 0f), P(40f, 0f, 0f)]);
        var fresh = Line(0f, 10f, 40f);
        // The moved curve gets no Rebuild call, yet must match exactly a curve newly built from
        // the same points.
        Assert.Equal(fresh.EvaluatePosition(0.5), curve.EvaluatePosition(0.5));
        Assert.Equal(fresh.Evaluate(0.5).Position, curve.Evaluate(0.5).Position);
    }

    private static SplinePoint P(float x, float y, float z) => new(new Vector3(x, y, z));

    /// <summary>
    /// An open curve along the x axis. The values must rise from 0 for x to equal the distance
    /// travelled, which the tests on even spacing and clamping rely on.
    /// </summary>
    private static SplineCurve Line(params float[] xs)
    {
        var curve = new SplineCurve();
        curve.SetPoints(xs.Select(x => P(x, 0f, 0f)).ToArray());
        curve.Rebuild();
        return curve;
    }
}
