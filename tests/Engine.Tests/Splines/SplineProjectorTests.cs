/*
 * Checks that SplineProjector keeps reporting the nearest point of its spline as its object moves.
 * A test places the object through the Projector helper, moves its Transform, then reads Result or
 * ClampedPercent, either after World.Step or straight away. Result holds a percent of the whole
 * spline, while ClampedPercent runs from 0 to 1 over the clip range. Expected values come from
 * circle angles or from Spline.Project.
 */
using System.Numerics;
using TapRally.Engine.Splines;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Splines;

public class SplineProjectorTests
{
    private const float Radius = 60f;

    [Fact]
    public void The_projector_follows_an_object_driven_round_the_loop_step_by_step()
    {
        var world = new World();
        var spline = TestSplines.CircleSpline(world, Radius, 48);
        var projector = Projector(world, spline, TestSplines.OnCircle(Radius + 3f, 0.0));
        var previous = projector.ClampedPercent;
        var wraps = 0;

        // 40 m/s on a 63 m radius for a lap and a half, one physics step per frame.
        for (var step = 1; step <= 900; step++)
        {
            // An angle is arc length over radius: 0.8 m a step on 63 m is about 0.0127 rad. The
            // 900 steps cover 720 m of a 396 m circle, so the seam is crossed once.
            projector.Transform.Position = TestSplines.OnCircle(Radius + 3f, step * 0.02 * 40.0 / (Radius + 3f));
            world.Step(0.02);

            var expected = spline.Project(projector.Transform.Position);
            Assert.Equal(expected.Percent, projector.Percent, 1e-9);
            Assert.Equal(projector.Percent, projector.Result.Percent);
            Assert.Equal(expected.Position, projector.Result.Position);
            var current = projector.ClampedPercent;
            Assert.InRange(current, 0.0, 1.0);
            // A step moves about 0.002 of a lap, so a fall of more than half marks the seam, where
            // the percent drops from near 1 to near 0.
            wraps += current < previous - 0.5 ? 1 : 0;
            Assert.True(current > previous || current < previous - 0.5, $"progress went back at step {step}: {previous} to {current}");
            previous = current;
        }

        Assert.Equal(1, wraps);
    }

    [Fact]
    public void After_a_jump_the_projector_finds_the_new_place_and_follows_from_there()
    {
        var world = new World();
        var spline = TestSplines.CircleSpline(world, Radius, 48);
        var projector = Projector(world, spline, TestSplines.OnCircle(Radius, 0.3));
        world.Step(0.02);

        // Half a lap, a small step from there, two more long jumps and another small step; the
        // small steps show that following goes on from the new place. The angles stay below 2 pi,
        // so angle / 2 pi is the percent without wrapping.
        var jumps = new[] { 0.3 + Math.PI, 0.31 + Math.PI, 1.0, 5.5, 5.52 };
        foreach (var angle in jumps)
        {
            projector.Transform.Position = TestSplines.OnCircle(Radius - 4f, angle) + new Vector3(0f, 2f, 0f);
            world.Step(0.02);

            Assert.Equal(angle / (2.0 * Math.PI), projector.Result.Percent, 1e-5);
        }
    }

    [Fact]
    public void Beside_two_legs_side_by_side_the_projector_takes_the_nearer_and_moves_to_the_other_on_a_jump()
    {
        // A long thin loop: two straights 12 m apart joined by tight ends.
        var world = new World();
        var spline = world.CreateObject("hairpins").AddComponent<Spline>();
        spline.IsClosed = true;
        spline.SetPoints([P(0, 0), P(0, 20), P(0, 40), P(0, 60), P(0, 80), P(6, 88), P(12, 80), P(12, 60), P(12, 40), P(12, 20), P(12, 0), P(6, -8)]);
        var projector = Projector(world, spline, new Vector3(0f, 1f, 30f));
        world.Step(0.02);
        var onFirstLeg = projector.Result.Percent;

        // Drift sideways toward the other straight: still nearer this one until past the middle.
        projector.Transform.Position = new Vector3(5.5f, 1f, 30f);
        world.Step(0.02);
        // At x = 5.5 the first leg is 5.5 m away and the second, at x = 12, is 6.5 m.
        Assert.Equal(0f, projector.Result.Position.X, 1e-3f);
        Assert.Equal(onFirstLeg, projector.Result.Percent, 1e-3);

        projector.Transform.Position = new Vector3(12f, 1f, 30f);
        world.Step(0.02);
        Assert.Equal(12f, projector.Result.Position.X, 1e-3f);
        // A search kept close to the last percent would stay on the first leg, so the answer is
        // compared with Spline.Project, which is given no earlier result.
        Assert.Equal(spline.Project(new Vector3(12f, 1f, 30f)).Percent, projector.Result.Percent, 1e-9);
    }

    [Fact]
    public void Reading_the_result_after_a_move_projects_the_new_position_without_waiting_for_a_step()
    {
        var world = new World();
        var spline = TestSplines.CircleSpline(world, Radius, 48);
        var projector = Projector(world, spline, TestSplines.OnCircle(Radius, 0.0));
        world.Step(0.02);

        projector.Transform.Position = TestSplines.OnCircle(Radius, Math.PI / 2.0);

        // No Step has run since the move, so reading Result has to notice the new position itself.
        // A quarter turn, pi / 2 of 2 pi, is 0.25.
        Assert.Equal(0.25, projector.Result.Percent, 1e-6);
    }

    [Fact]
    public void Moving_the_spline_object_moves_the_results_with_it()
    {
        var world = new World();
        var spline = TestSplines.CircleSpline(world, Radius, 48);
        var projector = Projector(world, spline, TestSplines.OnCircle(Radius, 0.0));
        var offset = new Vector3(100f, 5f, 0f);

        // Both objects shift by the same offset, so the percent stays 0.25 while the position
        // carries the offset. No Step or Rebuild call comes in between.
        spline.Transform.Position = offset;
        projector.Transform.Position = TestSplines.OnCircle(Radius, Math.PI / 2.0) + offset;

        Assert.Equal(0.25, projector.Result.Percent, 1e-6);
        Assert.True(Vector3.Distance(TestSplines.OnCircle(Radius, Math.PI / 2.0) + offset, projector.Result.Position) < 1e-3f);
        Assert.True(Vector3.Distance(offset + new Vector3(0f, 0f, Radius), spline.Evaluate(0.0).Position) < 1e-3f);
    }

    /// <summary>
    /// Inside the range the clamped percent is the share covered: (0.35 - 0.1) / 0.5 = 0.5. With
    /// ClipFrom above ClipTo the range passes through the seam: 0.9 to 0.1 is 0.2 long, and 0.02
    /// lies 0.12 into it, so 0.6. A place outside goes to the nearer end round the loop: 0.95 is
    /// 0.15 from 0.1 and 0.35 from 0.6, so it reports percent 0.1 and clamped 0.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0.6, 0.35, 0.35, 0.5)]
    [InlineData(0.1, 0.6, 0.62, 0.6, 1.0)]
    [InlineData(0.1, 0.6, 0.8, 0.6, 1.0)]
    [InlineData(0.1, 0.6, 0.95, 0.1, 0.0)]
    [InlineData(0.1, 0.6, 0.05, 0.1, 0.0)]
    [InlineData(0.9, 0.1, 0.95, 0.95, 0.25)]
    [InlineData(0.9, 0.1, 0.02, 0.02, 0.6)]
    [InlineData(0.9, 0.1, 0.3, 0.1, 1.0)]
    [InlineData(0.9, 0.1, 0.7, 0.9, 0.0)]
    [InlineData(0.0, 0.97, 0.978, 0.97, 1.0)]
    [InlineData(0.0, 0.97, 0.992, 0.0, 0.0)]
    public void The_result_stays_inside_the_clip_range_and_the_clamped_percent_is_exact_at_its_ends(double clipFrom, double clipTo, double at, double percent, double clamped)
    {
        var world = new World();
        var spline = TestSplines.CircleSpline(world, Radius, 48);
        var projector = Projector(world, spline, TestSplines.OnCircle(Radius + 2f, 2.0 * Math.PI * at));
        projector.ClipFrom = clipFrom;
        projector.ClipTo = clipTo;
        world.Step(0.02);

        Assert.Equal(percent, projector.Result.Percent, 1e-5);
        // At the clip ends the comparison is exact; between them the projection may be off by a
        // little, so a tolerance applies.
        if (clamped is 0.0 or 1.0)
        {
            // The finish rule of the first race compares the clamped percent with 1.
            Assert.Equal(clamped, projector.ClampedPercent);
            Assert.Equal(percent, projector.Result.Percent);
        }
        else
        {
            Assert.Equal(clamped, projector.ClampedPercent, 1e-5);
        }
    }

    [Fact]
    public void Without_a_spline_the_projector_reports_percent_zero_at_its_own_position()
    {
        var world = new World();
        var projector = world.CreateObject("car").AddComponent<SplineProjector>();
        projector.Transform.Position = new Vector3(1f, 2f, 3f);

        Assert.Equal(0.0, projector.ClampedPercent);
        Assert.Equal(new Vector3(1f, 2f, 3f), projector.Result.Position);
        Assert.Equal(Vector3.UnitZ, projector.Evaluate(0.5).Forward);
    }

    [Fact]
    public void Following_an_object_allocates_nothing()
    {
        var world = new World();
        var spline = TestSplines.CircleSpline(world, Radius, 48);
        var projector = Projector(world, spline, TestSplines.OnCircle(Radius, 0.0));
        projector.ClipFrom = 0.05;
        projector.ClipTo = 0.95;
        // Read once so that work done on the first projection is not measured.
        _ = projector.Result;
        var sum = 0.0;

        var allocated = Allocations.Steady(() =>
        {
            for (var i = 0; i < 5000; i++)
            {
                projector.Transform.Position = TestSplines.OnCircle(Radius + 1f, i * 0.004);
                // The object moves before each read, so a kept answer cannot serve. 5000 * 0.004 =
                // 20 rad is over three laps, which takes it through the seam and the stretch
                // outside the clip range. The origin is equally far from the whole circle, so
                // Project has no clear nearest point there.
                sum += projector.ClampedPercent + spline.Evaluate(i / 5000.0).Position.X + spline.Project(Vector3.Zero).Size;
            }
        });

        Assert.Equal(0, allocated);
        Assert.False(double.IsNaN(sum));
    }

    private static SplineProjector Projector(World world, Spline spline, Vector3 position)
    {
        var projector = world.CreateObject("car").AddComponent<SplineProjector>();
        projector.Transform.Position = position;
        projector.Spline = spline;
        return projector;
    }

    private static SplinePoint P(float x, float z) => new(new Vector3(x, 0f, z));
}
