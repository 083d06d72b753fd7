/*
 * Plays one autopilot race from a stored level and checks both saved counters twice, after loading
 * and after the finish, then the warnings logged on the way. The values must be stored before the
 * first frame runs. The driver loads no further level in this mode, so one finish is counted.
 */
using Keldra.UI;
using Microsoft.Extensions.Logging;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Race;

public sealed class LevelCounterTests
{
    [Theory]
    [InlineData(int.MaxValue, LevelCounter.MaxLevel, LevelCounter.MaxLevel, 2)]
    [InlineData(LevelCounter.MaxLevel, LevelCounter.MaxLevel, LevelCounter.MaxLevel, 0)]
    [InlineData(-5, 0, 1, 2)]
    [InlineData(int.MinValue, 0, 1, 2)]
    [InlineData(3, 3, 4, 0)]
    public void A_stored_level_out_of_range_is_mended_at_load_with_one_line_and_never_wraps(int stored, int atLoad, int afterTheRace, int warnings)
    {
        // Both counters, the race's and the one the level display shows, hold the same value here.
        string[] keys = [LevelManager.CurrentLevelKey, ProgressCalculatorBase.ShownLevelKey];
        var race = new RaceWorld(seed: 4, currentLevel: stored);
        race.Settings.SetInt(ProgressCalculatorBase.ShownLevelKey, stored);
        race.Run(0.1);

        Assert.All(keys, key => Assert.Equal(atLoad, race.Settings.GetInt(key)));
        Assert.True(race.RunUntil(() => race.Driver.RacesFinished == 1, 90.0), "the race ends");
        race.Run(0.5);

        Assert.All(keys, key => Assert.Equal(afterTheRace, race.Settings.GetInt(key)));
        var lines = race.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);
        // The count takes keys in order, so 2 expects a line for CurrentLevelKey and then one for
        // ShownLevelKey, while 0 expects no warning or error in the whole run.
        Assert.Equal(
            keys.Take(warnings).Select(key => $"stored \"{key}\" {stored} is outside 0 to {LevelCounter.MaxLevel}; using {atLoad}"),
            lines);
    }
}
