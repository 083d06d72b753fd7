/*
 * Checks the analytics sink that appends each event to a file as one line of JSON. The tests call
 * the sink and then read the file back, in part while the sink is still open, to prove that events
 * are flushed as they happen. They also cover a file whose last line was cut short and a path that
 * cannot be written, where analytics must not disturb the game.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using TapRally.Engine.Platform;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Platform;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ListLogger _log = new();

    private string FilePath => _folder.PathOf(JsonLinesAnalytics.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>The file's lines as the sink has flushed them, read while the sink may still hold it open.</summary>
    private string[] Lines()
    {
        // Sharing must allow writing, because the sink may hold the file open for writing; a
        // reader that shared only reading would be refused on Windows.
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_call_is_one_flushed_line_that_parses_back()
    {
        using var analytics = new JsonLinesAnalytics(_folder.FullPath, _log);

        analytics.GameStarted("3");
        analytics.GameFinished(true, 1);
        // Mixes the kinds of value a caller may pass: a string with quotes, numbers, an infinity,
        // a bool, an enum, an array and a nested dictionary.
        analytics.GameFinished(false, 0, new Dictionary<string, object>
        {
            ["track"] = "oval \"night\"",
            ["laps"] = 2,
            ["seconds"] = 61.25,
            ["best"] = float.PositiveInfinity,
            ["boosted"] = true,
            ["pulse"] = HapticType.Warning,
            ["places"] = new[] { 2, 0, 1 },
            ["split"] = new Dictionary<string, int> { ["first"] = 30 },
        });

        // The sink has not been disposed yet, so these lines are present only if each call flushed
        // its own.
        var lines = Lines();
        Assert.Equal(3, lines.Length);
        // Comparing the whole text fixes the order of the fields and the absence of spaces; a
        // "properties" field must not appear when none are given.
        Assert.Equal("""{"event":"game_started","level":"3"}""", lines[0]);
        Assert.Equal("""{"event":"game_finished","levelCompleted":true,"score":1}""", lines[1]);
        using var last = JsonDocument.Parse(lines[2]);
        var root = last.RootElement;
        Assert.Equal("game_finished", root.GetProperty("event").GetString());
        Assert.False(root.GetProperty("levelCompleted").GetBoolean());
        Assert.Equal(0, root.GetProperty("score").GetInt32());
        var properties = root.GetProperty("properties");
        Assert.Equal("oval \"night\"", properties.GetProperty("track").GetString());
        Assert.Equal(2, properties.GetProperty("laps").GetInt32());
        Assert.Equal(61.25, properties.GetProperty("seconds").GetDouble());
        // JSON has no number for infinity, so it has to be written as a string; the line would
        // otherwise fail to parse or be lost.
        Assert.Equal("Infinity", properties.GetProperty("best").GetString());
        Assert.True(properties.GetProperty("boosted").GetBoolean());
        Assert.Equal("Warning", properties.GetProperty("pulse").GetString());
        Assert.Equal([2, 0, 1], properties.GetProperty("places").EnumerateArray().Select(place => place.GetInt32()));
        Assert.Equal(30, properties.GetProperty("split").GetProperty("first").GetInt32());
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_new_sink_appends_and_ends_a_line_an_earlier_crash_cut_short()
    {
        // The second line has no line break at its end, as after a crash in the middle of a write.
        File.WriteAllText(FilePath, "{\"event\":\"game_started\",\"level\":\"1\"}\n{\"event\":\"game_fin");

        using (var analytics = new JsonLinesAnalytics(_folder.FullPath, _log))
        {
            analytics.GameStarted("2");
        }

        var lines = Lines();
        // Two old lines and one new make 3. Had the sink not ended the cut line first, the new
        // event would be glued to it, leaving 2 lines and spoiling the event.
        Assert.Equal(3, lines.Length);
        Assert.Equal("""{"event":"game_started","level":"2"}""", lines[2]);
    }

    [Fact]
    public void An_unwritable_file_logs_one_line_and_then_drops_events_quietly()
    {
        // A folder in the file's place makes opening it fail, on any system and whatever the
        // user's rights.
        Directory.CreateDirectory(FilePath);
        using var analytics = new JsonLinesAnalytics(_folder.FullPath, _log);

        analytics.GameStarted("1");
        analytics.GameFinished(true, 0);
        analytics.GameStarted("2");

        // Three events were sent and none threw, but only the first failure is reported.
        var (level, message) = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith(FilePath + ": cannot be written", message, StringComparison.Ordinal);
    }
}
