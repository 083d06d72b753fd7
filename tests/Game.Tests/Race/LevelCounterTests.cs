using Microsoft.Extensions.Logging;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Race;

public sealed class LevelCounterTests
{
    [Theory]
    [InlineData(int.MaxValue, LevelCounter.MaxLevel, LevelCounter.MaxLevel, 1)]
    [InlineData(LevelCounter.MaxLevel, LevelCounter.MaxLevel, LevelCounter.MaxLevel, 0)]
    [InlineData(-5, 0, 1, 1)]
    [InlineData(int.MinValue, 0, 1, 1)]
    [InlineData(3, 3, 4, 0)]
    public void A_stored_level_out_of_range_is_mended_at_load_with_one_line_and_never_wraps(int stored, int atLoad, int afterTheRace, int warnings)
    {
        var race = new RaceWorld(seed: 4, currentLevel: stored);
        Assert.True(race.RunUntil(() => race.Level is not null, 1.0));

        Assert.Equal(atLoad, race.Settings.GetInt(LevelManager.CurrentLevelKey));
        Assert.True(race.RunUntil(() => race.Driver.RacesFinished == 1, 90.0), "the race ends");
        race.Run(0.5);

        Assert.Equal(afterTheRace, race.Settings.GetInt(LevelManager.CurrentLevelKey));
        var lines = race.Log.Entries.Where(e => e.Level >= LogLevel.Warning).ToArray();
        Assert.Equal(warnings, lines.Length);
        Assert.All(lines, l => Assert.Equal($"stored \"Current Level\" {stored} is outside 0 to {LevelCounter.MaxLevel}; using {atLoad}", l.Message));
    }
}
