using Keldra.GameManagement;
using Keldra.UI;
using TapRally.Engine;
using TapRally.Engine.Platform;
using TapRally.Engine.Rendering;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Race;

/// <summary>Races one after another as a player plays them: tap to start, race, tap to go on.</summary>
public class RaceLoopTests
{
    [Fact]
    public void Three_races_tapped_like_a_player_advance_both_counters_and_report_each_race()
    {
        var analytics = new OrderedAnalytics();
        var race = new RaceWorld(RaceWorld.ShippedScene, seed: 4, analytics: analytics);
        race.Driver.PauseAfterFinishSeconds = 0;
        var results = new List<RaceResult>();
        race.Driver.RaceFinished += results.Add;
        var routinesAtStart = new List<int>();
        var looks = new List<int>();
        var skies = new List<Color>();

        for (var n = 1; n <= 3; n++)
        {
            // Each race's start tap finds the same routines running: none is left over from an
            // earlier scene (a routine tied to an object of the old scene ends at its next step,
            // within 0.4 s of the reload, before the start button has fully appeared).
            Assert.True(race.RunUntil(() => race.World.FindObjectOfType<TapToStartButton>()?.WasPressed == true, 5.0), $"race {n} starts");
            routinesAtStart.Add(race.World.Timing.RunningCount);
            looks.Add(race.Settings.GetInt(DesignManagerBase.DesignSettingIndexKey));
            skies.Add(race.World.FindWithTag("MainCamera")!.GetComponent<Camera>()!.BackgroundColor);
            var loads = race.World.Scenes.LoadCount;
            Assert.True(race.RunUntil(() => n == 3 ? race.Driver.IsWaitingToContinue : race.World.Scenes.LoadCount > loads, 150.0), $"race {n} ends");
        }

        Assert.Equal(3, results.Count);
        Assert.Equal(3, race.Settings.GetInt(LevelManager.CurrentLevelKey));
        Assert.Equal(3, race.Settings.GetInt(ProgressCalculatorBase.ShownLevelKey));
        Assert.Equal(
            [
                "started 0", $"finished True {results[0].Place - 1}",
                "started 1", $"finished True {results[1].Place - 1}",
                "started 2", $"finished True {results[2].Place - 1}",
            ],
            analytics.Calls);
        Assert.Equal(routinesAtStart[0], routinesAtStart[1]);
        Assert.Equal(routinesAtStart[0], routinesAtStart[2]);

        // Each completion moved the scenery to another look, which the next race shows.
        Assert.NotEqual(looks[0], looks[1]);
        Assert.NotEqual(looks[1], looks[2]);
        Assert.NotEqual(skies[0], skies[1]);
        Assert.NotEqual(skies[1], skies[2]);
        Assert.Equal("2", race.World.FindObjectOfType<LevelDisplay>()!.levelText!.Content);
    }

    /// <summary>Every analytics call in the order it was made.</summary>
    private sealed class OrderedAnalytics : IAnalytics
    {
        public List<string> Calls { get; } = [];

        public void GameStarted(string level) => Calls.Add($"started {level}");

        public void GameFinished(bool levelCompleted, int score, IReadOnlyDictionary<string, object>? eventProperties = null) =>
            Calls.Add($"finished {levelCompleted} {score}" + (eventProperties is null ? "" : " with properties"));
    }
}
