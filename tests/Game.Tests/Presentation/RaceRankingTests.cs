using System.Numerics;
using TapRally.Engine.UI;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Presentation;

public class RaceRankingTests
{
    [Fact]
    public void Each_label_reads_its_place_and_sits_over_the_car_that_holds_it()
    {
        var race = new RaceWorld(seed: 2);
        race.Run(1.0);
        var ranking = race.World.FindObjectOfType<RacePlaceDisplayManager>()!;
        var cars = race.Level!._allVehicles;

        Assert.Equal(["1st", "2nd", "3rd", "4th", "5th"], ranking._raceDisplays.Select(l => l.GetComponentInChildren<Text>()!.Content));

        // Before the start the cars placed further along rank higher: the player starts at the back.
        Assert.Equal(cars.OrderByDescending(c => c.ProgressPercent), ranking.raceVehicles);
        Assert.Same(cars[^1], ranking.raceVehicles[^1]);
        for (var i = 0; i < cars.Length; i++)
        {
            var car = ranking.raceVehicles[i].Transform;
            var target = car.Position + Vector3.Transform(new Vector3(0f, 2.6f, 0f), car.Rotation);
            Assert.True(Vector3.Distance(target, ranking._raceDisplays[i].Transform.Position) < 0.05f, $"label {i + 1} is over its car");
        }
    }

    /// <summary>
    /// The game clock never restarts: past 100000 s of play the finish value 100000 − t is
    /// negative, and finished cars must still rank first in the order they finished.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(100500.0)]
    public void Finished_cars_rank_first_in_finishing_order_however_long_the_game_has_run(double clockOn)
    {
        var race = new RaceWorld(seed: 3);
        race.RunClockOn(clockOn);
        Assert.True(race.RunUntil(() => race.Level is not null, 1.0));
        var cars = race.Level!._allVehicles;
        var ranking = race.World.FindObjectOfType<RacePlaceDisplayManager>()!;
        RaceResult? result = null;
        race.Driver.RaceFinished += r => result = r;
        RaceVehicle[]? atPlayersFinish = null;
        var finishers = 0;
        foreach (var car in cars)
        {
            car.LevelCompleted += () => finishers++;
        }

        // Half a second after the player's finish, the ranking has been sorted since.
        var sawFinishedAndRacing = false;
        Assert.True(race.RunUntil(
            () =>
            {
                if (finishers > 0 && finishers < cars.Length && ranking.raceVehicles.Count(c => c.HasFinished) == finishers)
                {
                    sawFinishedAndRacing = true;
                    AssertRanked(ranking.raceVehicles);
                }

                if (result is not null && atPlayersFinish is null && race.World.Time.TimeAsDouble - race.Level!._allVehicles[^1].FinishTime > 0.5)
                {
                    atPlayersFinish = [.. ranking.raceVehicles];
                }

                return finishers == cars.Length && atPlayersFinish is not null;
            },
            120.0));
        race.Run(0.5);

        Assert.True(sawFinishedAndRacing);
        Assert.Equal(cars.OrderBy(c => c.FinishTime).Select(c => c.FinishTime), ranking.raceVehicles.Select(c => c.FinishTime));
        Assert.Equal(result!.Place, 1 + Array.IndexOf(atPlayersFinish!, cars[^1]));
        if (clockOn > 0)
        {
            Assert.All(cars, c => Assert.True(c.ProgressPercent < 0f));
        }
    }

    /// <summary>Finished cars first by finish time, then the others by progress.</summary>
    private static void AssertRanked(RaceVehicle[] ranking)
    {
        var finished = ranking.TakeWhile(c => c.HasFinished).ToArray();
        Assert.All(ranking.Skip(finished.Length), c => Assert.False(c.HasFinished));
        Assert.Equal(finished.OrderBy(c => c.FinishTime), finished);
    }
}
