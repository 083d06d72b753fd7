/*
 * Runs the built program twice without a window, with the same seed, and requires identical
 * output. RunTwoRaces starts each run and checks its exit code and stored level; the test then
 * parses each returned line as JSON and checks its fields. All data lies under one temporary
 * folder, which Dispose removes.
 */
using System.Text.Json;
using TapRally.Desktop.Tests.Support;

namespace TapRally.Desktop.Tests.Headless;

/// <summary>The real program without a window: races back to back, one JSON line each, repeatable by seed.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder, so Dispose must check that it exists:
    /// Directory.Delete throws on a missing one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "taprally-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void TwoRunsOfOneSeedPrintTheSameRacesAndStoreTheProgress()
    {
        // Each run stores level 2 in its data folder, so the second gets a folder of its own and
        // does not start from the first one's progress.
        var first = RunTwoRaces("a");
        var again = RunTwoRaces("b");

        Assert.Equal(first, again);
        Assert.Equal(2, first.Length);
        for (var i = 0; i < first.Length; i++)
        {
            using var json = JsonDocument.Parse(first[i]);
            var race = json.RootElement;
            // The order of the properties is compared too, not only their names.
            Assert.Equal(["race", "level", "track", "place", "cars", "raceSeconds"], race.EnumerateObject().Select(p => p.Name));
            // Races count from 1 and levels from 0: the lines hold 1 and 0, then 2 and 1, and
            // level 2 is left stored.
            Assert.Equal(i + 1, race.GetProperty("race").GetInt32());
            Assert.Equal(i, race.GetProperty("level").GetInt32());
            Assert.False(string.IsNullOrWhiteSpace(race.GetProperty("track").GetString()));
            var cars = race.GetProperty("cars").GetInt32();
            Assert.InRange(cars, 2, 16);
            Assert.InRange(race.GetProperty("place").GetInt32(), 1, cars);
            var seconds = race.GetProperty("raceSeconds").GetDouble();
            Assert.InRange(seconds, 10.0, 120.0);
            // At most one decimal is allowed: 43.2 passes, but 43.27 rounds to 43.3 and fails.
            Assert.Equal(Math.Round(seconds, 1), seconds);
        }

        // Each level is one track: the second race is on another one.
        Assert.NotEqual(Track(first[0]), Track(first[1]));
    }

    private static string Track(string line)
    {
        using var json = JsonDocument.Parse(line);
        return json.RootElement.GetProperty("track").GetString()!;
    }

    /// <summary>Two races with seed 5 in a fresh data folder; checks the exit code and the stored level, returns the printed lines.</summary>
    private string[] RunTwoRaces(string name)
    {
        var data = Path.Combine(_folder, name);
        var result = DesktopProgram.Run(["--headless", "--races", "2", "--seed", "5", "--data-dir", data], display: null, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Error}");
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(2, settings.RootElement.GetProperty("Current Level").GetInt32());
        return result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
