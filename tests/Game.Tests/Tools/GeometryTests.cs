/*
 * Pins down the edge behaviour of the geometry helpers: segment intersection, indexed line ends,
 * conversion of point arrays to lines, rotation, point-in-polygon and trail shortening. The tests
 * are independent and call static helpers or small values directly, with no world or frame loop.
 * Most rows sit on a boundary, such as a shared end, an edge or a limit reached exactly, because
 * that is where a rewritten comparison would change the result. Several tests run one row through
 * two forms of a call, so both forms have to agree.
 */
using System.Numerics;
using Keldra.Geometry;

namespace TapRally.Game.Tests.Tools;

public class GeometryTests
{
    /// <summary>
    /// Corners run counter-clockwise from the origin. The containment test also uses them reversed,
    /// as a copy, so this shared array keeps its order.
    /// </summary>
    private static readonly Vector2[] UnitSquare = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];

    /// <summary>
    /// The arguments are not interchangeable when the segments are collinear: x from 1 to 2 counts
    /// as meeting x from 0 to 3 when it is the second segment, but not when it is the first. A
    /// second segment that starts on the first counts at the first's pointA but not at its pointB.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true)] // an X
    [InlineData(0f, 0f, 2f, 0f, 0f, 1f, 2f, 1f, false)] // parallel, apart
    [InlineData(0f, 0f, 1f, 1f, 2f, 0f, 3f, 1f, false)] // parallel, slanted, apart
    [InlineData(0f, 0f, 1f, 0f, 2f, -1f, 2f, 1f, false)] // crossing the first's line beyond its end
    [InlineData(0f, 0f, 1f, 0f, 1f, 1f, 1f, 0f, true)] // meeting at both second ends
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 1f, 1f, false)] // starting exactly at the first's second end
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f, true)] // starting exactly at the first's first end
    [InlineData(0f, 0f, 2f, 0f, 1f, 1f, 1f, -1f, true)] // a T: the second's middle on the first
    [InlineData(0f, 0f, 2f, 2f, 1f, 1f, 3f, 5f, true)] // starting on the first's middle
    [InlineData(1f, 0f, 2f, 0f, 0f, 0f, 3f, 0f, false)] // collinear, containing the first, starting outside it
    [InlineData(0f, 0f, 3f, 0f, 1f, 0f, 2f, 0f, true)] // collinear, inside the first
    [InlineData(0f, 0f, 2f, 0f, 3f, 0f, 3f, 5f, false)] // starting on the first's line, beyond it
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 1f, 5f, true)] // starting on the first's line, between its ends
    public void DoLinesIntersect(float ax1, float ay1, float ax2, float ay2, float bx1, float by1, float bx2, float by2, bool expected)
    {
        var a = new Line(new Vector2(ax1, ay1), new Vector2(ax2, ay2));
        var b = new Line(new Vector2(bx1, by1), new Vector2(bx2, by2));

        Assert.Equal(expected, Geometry.DoLinesIntersect(a, b));
        // The array form must look at the first two points and ignore the third. In the row where
        // b runs from (3, 0) to (3, 5), a segment from (2, 0) to (9, 9) would cross it at y = 9/7,
        // about 1.29, yet the row expects false.
        Assert.Equal(expected, Geometry.DoLinesIntersect([a.pointA, a.pointB, new(9f, 9f)], [b.pointA, b.pointB]));
    }

    [Theory]
    [InlineData(0, 1f, 2f)]
    [InlineData(1, 3f, 4f)]
    public void A_line_reads_and_writes_its_ends_by_index(int index, float x, float y)
    {
        var line = new Line(new Vector2(1f, 2f), new Vector2(3f, 4f));
        Assert.Equal(new Vector2(x, y), line[index]);

        // Both ends start with different values, so reading the field back shows that the index
        // wrote to the right end.
        line[index] = new Vector2(-1f, -1f);
        Assert.Equal(new Vector2(-1f, -1f), index == 0 ? line.pointA : line.pointB);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Any_other_line_index_is_an_invalid_index(int index)
    {
        var line = new Line(Vector2.Zero, Vector2.One);

        // Assert.Throws accepts this exact exception type only, and the getter and the setter are
        // checked separately because each has to reject the index itself.
        Assert.Equal("Invalid Line index!", Assert.Throws<IndexOutOfRangeException>(() => line[index]).Message);
        Assert.Equal("Invalid Line index!", Assert.Throws<IndexOutOfRangeException>(() => line[index] = Vector2.Zero).Message);
    }

    [Fact]
    public void Arrays_become_a_segment_from_their_first_two_points_and_polylines_of_segments()
    {
        Vector2[] points = [new(0f, 0f), new(1f, 0f), new(1f, 2f)];

        // The third point is ignored here, while ToLines joins neighbouring points: three points
        // give two segments.
        Assert.Equal(new Line(points[0], points[1]), points.ToLine());
        Assert.Equal([new Line(points[0], points[1]), new Line(points[1], points[2])], points.ToLines());
        // One point is too short for a segment. ToLines answers with an empty result, but ToLine
        // throws; for an empty array ToLines throws as well.
        Assert.Empty(new[] { Vector2.One }.ToLines());
        Assert.Throws<IndexOutOfRangeException>(() => new[] { Vector2.One }.ToLine());
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<Vector2>().ToLines());
    }

    /// <summary>
    /// Angles are in degrees. In the second row the point (2, 1) lies at (1, 0) from the centre (1,
    /// 1); half a turn makes that (-1, 0), which gives (0, 1).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f, 1f)]
    [InlineData(2f, 1f, 1f, 1f, 180f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 0f, -90f, 0f, -1f)]
    [InlineData(3f, 4f, 0f, 0f, 0f, 3f, 4f)]
    public void RotatePoint_turns_counter_clockwise_about_the_centre(float px, float py, float cx, float cy, float angle, float x, float y)
    {
        // The centre is the first argument and the point the second, the reverse of the order in
        // the rows. Swapping them still compiles, since both are Vector2.
        var turned = Geometry.RotatePoint(new Vector2(cx, cy), new Vector2(px, py), angle);

        // Compared to five decimals, because the sine and cosine of a right angle are not exact in
        // floating point.
        Assert.Equal(x, turned.X, 5);
        Assert.Equal(y, turned.Y, 5);
    }

    /// <summary>
    /// The edges are half open, so a point on a border shared by two adjoining squares belongs to
    /// one of them: (1, 0.5) is outside this square but would be on the left edge of its right-hand
    /// neighbour.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, false)]
    [InlineData(0.5f, -0.5f, false)]
    [InlineData(0f, 0.5f, true)] // left edge
    [InlineData(0.5f, 0f, true)] // bottom edge
    [InlineData(1f, 0.5f, false)] // right edge
    [InlineData(0.5f, 1f, false)] // top edge
    [InlineData(0f, 0f, true)] // the one vertex held
    [InlineData(1f, 0f, false)]
    [InlineData(1f, 1f, false)]
    [InlineData(0f, 1f, false)]
    public void ContainsPoint_holds_a_square_with_its_left_and_bottom_edges(float x, float y, bool expected)
    {
        var p = new Vector2(x, y);

        Assert.Equal(expected, Poly.ContainsPoint(UnitSquare, p));
        // The same corners in clockwise order must give the same answer, edges included, so
        // callers need not care about winding.
        Assert.Equal(expected, Poly.ContainsPoint([.. UnitSquare.Reverse()], p));
    }

    [Fact]
    public void ContainsPoint_follows_a_concave_outline_and_holds_nothing_when_empty()
    {
        // A U open at the top: its notch is outside.
        Vector2[] u = [new(0f, 0f), new(3f, 0f), new(3f, 3f), new(2f, 3f), new(2f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)];

        // The points lie in the left arm, in the notch between x = 1 and x = 2, and in the base
        // below the notch. A bounding-box test would wrongly accept the second.
        Assert.True(Poly.ContainsPoint(u, new Vector2(0.5f, 2f)));
        Assert.False(Poly.ContainsPoint(u, new Vector2(1.5f, 2f)));
        Assert.True(Poly.ContainsPoint(u, new Vector2(1.5f, 0.5f)));
        Assert.False(Poly.ContainsPoint([], Vector2.Zero));
    }

    /// <summary>
    /// The trail has points at x = 0 to 4, one unit apart. With a limit of 2.5 the walk from the
    /// start passes 1 and 2 and stops before 3, and the point it starts from is left out. From the
    /// end it returns 3 and 2, in walking order. The form without the flag keeps the end point and
    /// the trail's own order, giving 2, 3 and 4. A distance equal to the limit is still within it.
    /// </summary>
    [Theory]
    [InlineData("start", 2.5f, new[] { 1f, 2f })]
    [InlineData("end", 2.5f, new[] { 3f, 2f })]
    [InlineData("keep end", 2.5f, new[] { 2f, 3f, 4f })]
    [InlineData("start", 0.5f, new float[0])]
    [InlineData("keep end", 0.5f, new[] { 4f })]
    [InlineData("start", 4f, new[] { 1f, 2f, 3f, 4f })] // the whole length is within the limit
    [InlineData("end", 100f, new[] { 3f, 2f, 1f, 0f })]
    [InlineData("keep end", 4f, new[] { 0f, 1f, 2f, 3f, 4f })]
    public void ShortenTrailToDistance_walks_from_the_start_or_the_end(string form, float maxDist, float[] expectedX)
    {
        Vector3[] trail = [.. Enumerable.Range(0, 5).Select(i => new Vector3(i, 0f, 0f))];

        // Leaving the flag out is not the same as passing false, so the call without it is
        // exercised as a form of its own.
        var shortened = form switch
        {
            "start" => GeometryTool.ShortenTrailToDistance(trail, maxDist, doStartFromEnd: false),
            "end" => GeometryTool.ShortenTrailToDistance(trail, maxDist, doStartFromEnd: true),
            _ => GeometryTool.ShortenTrailToDistance(trail, maxDist),
        };

        Assert.Equal(expectedX.Select(x => new Vector3(x, 0f, 0f)), shortened);
        // The caller's array must keep its last point; reversing it in place for the walk from the
        // end would leave 0 here.
        Assert.Equal(4f, trail[4].X);
    }

    [Fact]
    public void A_trail_of_fewer_than_three_points_comes_back_as_the_same_array()
    {
        // The points are 10 apart and the limit is 1, so the trail is returned although it is too
        // long. The result is the caller's own array, and writing to it changes the input.
        Vector3[] two = [Vector3.Zero, new(10f, 0f, 0f)];

        Assert.Same(two, GeometryTool.ShortenTrailToDistance(two, 1f, doStartFromEnd: true));
        Assert.Same(two, GeometryTool.ShortenTrailToDistance(two, 1f));
    }
}
