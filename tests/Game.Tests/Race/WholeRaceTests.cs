using TapRally.Game.Tests.Support;
using TapRally.Game.Tests.Tracks;

namespace TapRally.Game.Tests.Race;

public sealed class WholeRaceTests
{
    [Fact]
    public void A_seeded_race_runs_from_the_countdown_to_every_cars_finish()
    {
        var race = new RaceWorld(seed: 3);
        // The cars exist only once the scene is built, and the handlers must be attached before
        // any of them finishes.
        Assert.True(race.RunUntil(() => race.Level is not null, 1.0));
        var cars = race.Level!._allVehicles;
        var completions = new int[cars.Length];
        var finishTimes = new double[cars.Length];
        for (var i = 0; i < cars.Length; i++)
        {
            // The lambda captures the variable itself, and `i` is shared by all turns of the loop,
            // so each handler needs its own copy.
            var index = i;
            cars[i].LevelCompleted += () =>
            {
                completions[index]++;
                finishTimes[index] = race.World.Time.TimeAsDouble;
            };
        }

        RaceResult? result = null;
        race.Driver.RaceFinished += r => result = r;

        Assert.True(race.RunUntil(() => completions.All(c => c > 0), 120.0), "every car finishes within two minutes");
        // The extra time would reveal a car that completes twice.
        race.Run(2.0);

        Assert.All(completions, c => Assert.Equal(1, c));
        Assert.Equal(1, race.Settings.GetInt("Current Level"));
        Assert.NotNull(result);
        Assert.Equal(5, result.Cars);
        Assert.Equal("ring", result.Track);
        Assert.InRange(result.RaceSeconds, 8.0, 60.0);

        // Finished cars rank by the time they finished: the earliest first.
        var byProgress = Enumerable.Range(0, cars.Length).OrderByDescending(i => cars[i].ProgressPercent).ToArray();
        // Times are compared instead of car indices, because cars that finish in the same frame
        // may be sorted either way.
        var byFinish = Enumerable.Range(0, cars.Length).OrderBy(i => finishTimes[i]).ToArray();
        Assert.Equal(
            byFinish.Select(i => Math.Round(finishTimes[i], 3)),
            byProgress.Select(i => Math.Round(finishTimes[i], 3)));
        Assert.Equal(result.Place, 1 + cars.Count(c => c.ProgressPercent > cars[^1].ProgressPercent));
    }

    [Theory]
    [InlineData(1600.0, 64, 1)]
    [InlineData(2500.0, 16, 0)]
    [InlineData(2500.0, 16, 1)]
    public void The_player_finishes_a_long_lap_at_its_finish_line_at_any_level(double lengthMetres, int points, int level)
    {
        // Past the finish of a long lap the projection stays on the line until the car is halfway
        // round to the start (37 m on 2.5 km), and the autopilot, aiming ahead of the projection,
        // circles the line: the finish must count there.
        var race = new RaceWorld(RaceWorld.SceneOf(TestTracks.Circle("long", lengthMetres, points)), seed: 1, currentLevel: level);
        RaceResult? result = null;
        race.Driver.RaceFinished += r => result = r;

        Assert.True(race.RunUntil(() => result is not null, 200.0), "the player finishes");
        Assert.InRange(result!.RaceSeconds, lengthMetres / 30.0, lengthMetres / 15.0);

        // Counted on the way through the stretch past the line, not after the fall halfway round.
        Assert.Equal(1.0, race.Level!._allVehicles[^1].splineProjector!.ClampedPercent);
    }

    [Fact]
    public void The_steepest_hill_a_track_may_have_is_climbed_to_the_finish()
    {
        var race = new RaceWorld(RaceWorld.SceneOf(TestTracks.Hill(29.0)), seed: 2);
        RaceResult? result = null;
        race.Driver.RaceFinished += r => result = r;

        Assert.True(race.RunUntil(() => result is not null, 90.0), "the player finishes");
        Assert.InRange(result!.RaceSeconds, 20.0, 60.0);
    }

    [Fact]
    public void The_same_seed_replays_the_same_race_bit_for_bit()
    {
        var first = Replay(seed: 7);
        var again = Replay(seed: 7);
        var other = Replay(seed: 8);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>A hash of every car's placement in every frame of a 20-second race.</summary>
    private static ulong Replay(int seed)
    {
        var race = new RaceWorld(seed);
        var hash = RaceWorld.HashStart;
        race.Run(20.0, () =>
        {
            if (race.Level is { } level)
            {
                RaceWorld.MixCars(ref hash, level);
            }
        });
        return hash;
    }
}
