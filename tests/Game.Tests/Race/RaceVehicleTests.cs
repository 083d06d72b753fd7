/*
 * Checks the lap watch, the progress value and the drivable state that RaceVehicle gives a car,
 * with cars placed by hand on a straight track. A test adds a TestCar and steps one frame, so that
 * its Start runs Init and the watch begins; it then moves the car and steps on. The watch sees a
 * position only when it samples, so a move needs enough frames after it to count. Results are read
 * from Completions, controllable, ProgressPercent and the number of running routines.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Race;

public class RaceVehicleTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>Long enough for at least one sample (0.25 s plus up to a slow interval and a frame), too short for four.</summary>
    private const double Leg = 0.5;

    /// <summary>
    /// The first leg is also the start position, and completingLeg counts from 1, with 0 for no
    /// completion in the listed legs. For example, at level 1 the legs 1.2, 1.2, 0.45 begin at the
    /// end, which alone does not count, then fall from 1 to 0.45, more than half the range, so leg
    /// 3 completes. A fall to 0.6 is only 0.4 and does not.
    /// </summary>
    [Theory]
    // The first race: only reaching the end completes.
    [InlineData(0, new[] { 0.5f, 0.9999f, 0.9999f }, 0)]
    [InlineData(0, new[] { 0.5f, 0.9999995f }, 2)]
    [InlineData(0, new[] { 0.5f, 1.2f }, 2)]
    [InlineData(0, new[] { 0.98f, 0.02f, 0.5f }, 0)]
    // Later races: a fall of more than half the range between two samples completes, and so does
    // an arrival at the end from the second half (a car that stops past the finish line of a long
    // lap), but not a jump to the end from behind the start or standing there from the start.
    [InlineData(1, new[] { 0.75f, 0.2f }, 2)]
    [InlineData(1, new[] { 0.75f, 0.25f, 0.25f }, 0)]
    [InlineData(1, new[] { 0.98f, 0.02f }, 2)]
    [InlineData(1, new[] { 0.05f, -0.1f, 0.95f, 0.95f }, 0)]
    [InlineData(1, new[] { 0.5f, 0.9f, 1.2f, 1.2f }, 3)]
    [InlineData(1, new[] { 0.5f, 0.9999995f }, 2)]
    [InlineData(1, new[] { 0.05f, 1.2f, 1.2f }, 0)]
    [InlineData(1, new[] { 0.3f, 0.4999f, 1.2f, 1.2f }, 0)]
    [InlineData(1, new[] { 1.2f, 1.2f, 0.6f }, 0)]
    [InlineData(1, new[] { 1.2f, 1.2f, 0.45f }, 3)]
    [InlineData(7, new[] { 0.9999995f, 0.9999995f }, 0)]
    [InlineData(-1, new[] { 0.75f, 0.2f }, 2)]
    public void The_lap_watch_applies_the_finish_rule_of_the_stored_level(int currentLevel, float[] legs, int completingLeg)
    {
        var rig = new RaceRig(currentLevel);
        var car = rig.AddCar<TestCar>("car", legs[0]);
        rig.World.Step(Frame);
        // The legs 0.75 and 0.25 make a fall of exactly half, which must not complete, so a
        // rounding error in either projection could flip that case.
        AssertExact(car, 0.25f);
        AssertExact(car, 0.75f);

        var completedIn = 0;
        for (var leg = 0; leg < legs.Length; leg++)
        {
            car.MoveTo(legs[leg]);
            rig.World.Step((int)(Leg / Frame), Frame);
            if (completedIn == 0 && car.Completions > 0)
            {
                completedIn = leg + 1;
            }
        }

        Assert.Equal(completingLeg, completedIn);
        // The countdown is not started here, so the one routine that can run is the lap watch: it
        // is there until the car completes and gone afterwards.
        Assert.Equal(completingLeg == 0 ? 1 : 0, rig.World.Timing.RunningCount);

        // Whatever follows, it fires once in all (either rule fires on this course) and then ends.
        foreach (var progress in new[] { 0.2f, 1.2f, 0.2f, 1.2f, 0.2f })
        {
            // At level 0 the arrival at 1.2 completes. At the other levels a drop from 1 to 0.2
            // does, unless the first 0.2 was already a large enough fall.
            car.MoveTo(progress);
            rig.World.Step((int)(Leg / Frame), Frame);
        }

        Assert.Equal(1, car.Completions);
        Assert.Equal(0, rig.World.Timing.RunningCount);
    }

    [Fact]
    public void In_the_first_race_a_car_already_at_the_end_completes_inside_its_start()
    {
        var rig = new RaceRig(currentLevel: 0);
        var car = rig.AddCar<TestCar>("car", 1.2f);
        // A single frame is shorter than the 0.25 s sampling wait, so this completion has to come
        // from a check made as the watch starts.
        rig.World.Step(Frame);
        Assert.Equal(1, car.Completions);
        Assert.Equal(0, rig.World.Timing.RunningCount);
    }

    [Fact]
    public void The_rule_is_chosen_once_when_the_watch_starts()
    {
        var rig = new RaceRig(currentLevel: 0);
        var car = rig.AddCar<TestCar>("car", 0.75f);
        rig.World.Step(Frame);
        rig.Settings.SetInt("Current Level", 3);
        // This fall of 0.55 would complete under the rule for level 3, so no completion shows that
        // the watch still applies the level it started with.
        car.MoveTo(0.2f);
        rig.World.Step(60, Frame);
        Assert.Equal(0, car.Completions);
    }

    [Fact]
    public void Progress_is_the_start_position_until_the_countdown_then_live_then_frozen_at_the_finish()
    {
        var rig = new RaceRig(currentLevel: 1);
        var car = rig.AddCar<TestCar>("car", 0.25f);
        rig.World.Step(Frame);

        car.MoveTo(0.5f);
        rig.World.Step(Frame);
        Assert.False(car.controllable);
        Assert.Equal(0.25f, car.ProgressPercent);

        rig.Countdown.StartTheCountdown();
        // The count lasts one second, or 60 frames: 59 stop just short of it, and two more pass it
        // with a frame to spare for rounding.
        rig.World.Step(59, Frame);
        Assert.False(car.controllable);
        rig.World.Step(2, Frame);
        Assert.True(car.controllable);
        Assert.Equal(0.5f, car.ProgressPercent);
        car.MoveTo(0.75f);
        // No frame runs between the move and this read, so live progress does not wait for the
        // next step.
        Assert.Equal(0.75f, car.ProgressPercent);
        // Lets the watch sample 0.75. If its last sample were still 0.5, the fall to 0.1 would be
        // only 0.4 and would not complete.
        rig.World.Step((int)(Leg / Frame), Frame);

        // Over the line: the fall to 0.1 is seen at the next sample.
        car.MoveTo(0.1f);
        float? finishTime = null;
        for (var i = 0; i < 30 && finishTime is null; i++)
        {
            // Stepping one frame at a time catches the clock in the very frame of the finish,
            // which the exact comparison below needs.
            rig.World.Step(Frame);
            if (car.Completions > 0)
            {
                finishTime = rig.World.Time.Time;
            }
        }

        Assert.NotNull(finishTime);
        Assert.False(car.controllable);
        Assert.Equal(100000f - finishTime.Value, car.ProgressPercent);

        // The projector keeps following the car; the finish value stays.
        car.MoveTo(0.6f);
        rig.World.Step(30, Frame);
        Assert.Equal(0.6f, (float)car.splineProjector!.ClampedPercent, 5);
        Assert.Equal(100000f - finishTime.Value, car.ProgressPercent);
    }

    [Fact]
    public void Finished_cars_rank_ahead_of_racing_cars_earliest_first_and_cars_finishing_in_one_pass_tie()
    {
        var rig = new RaceRig(currentLevel: 2);
        var early = rig.AddCar<TestCar>("early", 0.9f);
        var tieA = rig.AddCar<TestCar>("tie A", 0.9f);
        var tieB = rig.AddCar<TestCar>("tie B", 0.9f);
        var racing = rig.AddCar<TestCar>("racing", 0.9f);
        rig.World.Step(Frame);
        rig.Countdown.StartTheCountdown();
        rig.World.Step(90, Frame);
        Assert.True(racing.controllable);

        early.MoveTo(0.1f);
        rig.World.Step(60, Frame);
        // Both cars move before the same step, so their watches see the fall in the same frame and
        // freeze the same finish time.
        tieA.MoveTo(0.1f);
        tieB.MoveTo(0.1f);
        rig.World.Step(60, Frame);

        Assert.Equal(1, early.Completions);
        Assert.Equal(1, tieA.Completions);
        Assert.Equal(1, tieB.Completions);
        Assert.Equal(0, racing.Completions);
        Assert.Equal(tieA.ProgressPercent, tieB.ProgressPercent);
        // The frozen value is 100000 less the finish time, so an earlier finish gives a larger
        // one, and it stays far above 1, the most a car still racing can show.
        Assert.True(early.ProgressPercent > tieA.ProgressPercent);
        Assert.True(tieA.ProgressPercent > 1f);
        Assert.Equal(0.9f, racing.ProgressPercent, 5);
    }

    [Fact]
    public void The_countdowns_completion_makes_every_car_controllable_in_the_same_call()
    {
        var rig = new RaceRig();
        var cars = new[] { rig.AddCar<TestCar>("a", 0.1f), rig.AddCar<TestCar>("b", 0.2f), rig.AddCar<TestCar>("c", 0.3f) };
        rig.World.Step(Frame);
        var seen = new List<bool[]>();
        // The flags are copied inside the event, so a car made controllable even one frame later
        // would show as false. Assert.Single also requires the event to come just once.
        rig.Countdown.CountdownCompleted += () => seen.Add([.. cars.Select(c => c.controllable)]);

        rig.Countdown.StartTheCountdown();
        rig.World.Step(61, Frame);

        Assert.Equal([true, true, true], Assert.Single(seen));
    }

    [Fact]
    public void Without_a_start_countdown_in_the_scene_a_car_still_watches_its_lap_but_never_becomes_drivable()
    {
        var rig = new RaceRig(currentLevel: 0);
        rig.Countdown.GameObject.Destroy();
        // The countdown must be gone before the car is added, so that the car's Start finds none.
        rig.World.Step(Frame);
        var car = rig.AddCar<TestCar>("car", 0.5f);
        rig.World.Step(Frame);

        car.MoveTo(1.2f);
        rig.World.Step(60, Frame);
        Assert.Equal(1, car.Completions);
        Assert.False(car.controllable);
    }

    [Fact]
    public void A_reload_ends_the_lap_watch_of_every_car_that_had_not_finished()
    {
        var world = new World();
        var cars = new List<TestCar>();
        // The builder runs again on each load, so the list keeps the first scene's cars at 0 and 1
        // and gains the new ones at 2 and 3.
        world.Scenes.Register("race", w =>
        {
            var (track, _) = RaceRig.Populate(w);
            cars.Add(RaceRig.AddCar<TestCar>(w, track, "player", 0.5f));
            cars.Add(RaceRig.AddCar<TestCar>(w, track, "bot", 0.6f));
        });
        world.Scenes.Load("race");
        world.Step(Frame);
        Assert.Equal(2, world.Timing.RunningCount);

        world.Scenes.ReloadActive();
        // One second gives the old routines time to end, while the new cars stand still at 0.5 and
        // 0.6 and so keep their watches running.
        world.Step(60, Frame);

        // Only the new scene's two cars are watched; the old ones are gone with their routines.
        Assert.Equal(4, cars.Count);
        Assert.True(cars[0].IsDestroyed && cars[1].IsDestroyed);
        Assert.Equal(2, world.Timing.RunningCount);
    }

    [Fact]
    public void The_base_input_members_are_neutral()
    {
        var rig = new RaceRig();
        var car = rig.AddCar<TestCar>("car", 0f);
        Assert.Equal(0f, car.RotateSpeed);
        Assert.True(car.DoBoost());
        Assert.Equal(Quaternion.Identity, car.VehicleRotation());
    }

    /// <summary>The rig's track projects this progress exactly, which the boundary cases rely on.</summary>
    private static void AssertExact(TestCar car, float progress)
    {
        // A separate probe on the same spline is measured, so the car stays where it is and its
        // watch sees no extra movement. The comparison has no tolerance.
        var projector = car.splineProjector!;
        var probe = car.World.CreateObject("probe");
        probe.Transform.Position = RaceRig.At(progress);
        var probeProjector = probe.AddComponent<TapRally.Engine.Splines.SplineProjector>();
        probeProjector.Spline = projector.Spline;
        Assert.Equal(progress, probeProjector.ClampedPercent);
        probe.Destroy();
    }
}
