/*
 * Tests that a lap counts only when the car has covered it on the road, not by cutting across,
 * reversing over the start or driving far outside. Race must come first in each test: it replaces
 * the world, track and car that the other helpers use. Drive then moves the car a frame's distance
 * at a time, while Jump only sets its position, which takes effect with the next steps.
 */
using TapRally.Engine;
using TapRally.Engine.Platform;
using TapRally.Engine.Splines;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Race;

/// <summary>
/// A car carried by hand round a closed circle of 377 m (road 10 m wide), raced from 0 to 0.95,
/// at 20 m/s: the lap watch completes only a lap driven on the road.
/// </summary>
public class LapProgressTests
{
    private const double Frame = 1.0 / 60.0;
    private const float Speed = 20f;

    private World _world = null!;
    private Spline _track = null!;
    private TestCar _car = null!;

    public static TheoryData<int> Levels() => new() { 0, 1, 3 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_lap_driven_on_the_road_completes_at_the_line(int level)
    {
        Race(level, startPercent: 0.0);
        // Three metres from the centre is inside the 5 m half width. The target lies past the line
        // at 0.95, and Drive stops once the lap completes.
        Drive(0.0, 0.99, across: 3f);

        Assert.Equal(1, _car.Completions);
        Assert.True(_car.Lap!.HasDrivenTheLap);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Cutting_across_the_infield_to_the_line_does_not_complete(int level)
    {
        Race(level, startPercent: 0.0);
        Drive(0.0, 0.3, across: 0f);
        Jump(0.9); // straight across the circle
        Drive(0.9, 0.99, across: 0f);

        Assert.Equal(0, _car.Completions);
        // The stretch driven is 0.3 / 0.95, about 0.316 of the race. Counting the piece from 0.9
        // to the line as well would give about 0.368 and fail.
        Assert.True(_car.Lap!.Driven < 0.35);
        Assert.False(_car.Lap.HasDrivenTheLap);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Backing_over_the_start_line_and_driving_on_does_not_complete(int level)
    {
        Race(level, startPercent: 0.0);
        // Wraps to 0.96 on the closed circle, in the gap between the line at 0.95 and the start:
        // 0.01 from the finish but 0.04 from the start.
        Drive(0.0, -0.04, across: 0f); // behind the start: nearer the finish end than the start
        Drive(-0.04, 0.1, across: 0f);

        Assert.Equal(0, _car.Completions);
    }

    [Fact]
    public void A_lap_driven_far_off_the_road_does_not_count_and_a_shortcut_is_flagged_where_the_car_rejoins()
    {
        Race(level: 1, startPercent: 0.0);
        Drive(0.0, 0.99, across: 25f);
        Assert.Equal(0, _car.Completions);
        Assert.False(_car.Lap!.OnRoad);

        // Builds a fresh world and car, so nothing from the off-road lap carries over.
        Race(level: 1, startPercent: 0.0);
        Drive(0.0, 0.2, across: 0f);
        Jump(0.6);
        Seconds(0.5);
        Assert.True(_car.Lap!.CutAhead);
        // LastOnRoad is a share of the raced stretch, so whole-spline 0.2 becomes 0.2 / 0.95,
        // about 0.211.
        Assert.True(Math.Abs(_car.Lap.LastOnRoad - (0.2 / 0.95)) < 0.02, $"last on the road at {_car.Lap.LastOnRoad}");
    }

    private void Race(int level, double startPercent)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Current Level", level);
        _world = new World(new WorldOptions { Settings = settings });
        _track = TestCars.Circle(_world, 60f);
        var points = new SplinePoint[_track.PointCount];
        for (var i = 0; i < points.Length; i++)
        {
            // Changes only the array's copy of the point; the spline takes the new width through
            // SetPoints and Rebuild below.
            points[i] = _track.GetPoint(i) with { Size = 10f };
        }

        _track.SetPoints(points);
        _track.Rebuild();
        _car = RaceRig.AddCar<TestCar>(_world, _track, "car", 0f);
        _car.splineProjector!.ClipFrom = 0.0;
        _car.splineProjector.ClipTo = 0.95;
        _car.Transform.Position = _track.EvaluatePosition(startPercent);
        // Steps 12 frames with the car at its start position before the test begins to move it.
        Seconds(0.2);
    }

    /// <summary>Carries the car along whole-spline percents from <paramref name="from"/> to <paramref name="to"/> (either way), <paramref name="across"/> metres right of the centre.</summary>
    private void Drive(double from, double to, float across)
    {
        // At 20 m/s a frame covers a third of a metre, about 0.00088 of the 377 m circle, negative
        // when driving backwards.
        var step = Speed * Frame / _track.Length * Math.Sign(to - from);
        for (var p = from; Math.Sign(to - p) == Math.Sign(to - from) && _car.Completions == 0; p += step)
        {
            // Subtracting the floor wraps percents below zero, so -0.04 is evaluated at 0.96.
            var s = _track.Evaluate(p - Math.Floor(p));
            _car.Transform.Position = s.Position + (s.Right * across);
            _world.Step(Frame);
        }

        Seconds(1.0);
    }

    private void Jump(double percent) => _car.Transform.Position = _track.EvaluatePosition(percent);

    private void Seconds(double seconds) => _world.Step((int)Math.Round(seconds / Frame), Frame);
}
