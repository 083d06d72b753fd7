/*
 * Starts the real program with folders, files or a display it cannot use, and checks its exit
 * code, its error lines and what is left on disk. Headless and Windowed hand each case name to
 * AssertRefused, which lays out the files, runs the program and compares the last error line; the
 * other tests do this for themselves. xUnit makes a new instance for each test case, so the
 * constructor and Dispose give each run a folder of its own, while the display holder is shared by
 * the class.
 */
using TapRally.Desktop.Tests.Support;
using TapRally.Game.Content;

namespace TapRally.Desktop.Tests.Window;

/// <summary>
/// What the real program does when it cannot start as asked, headless and in the window: one line
/// that says what is wrong and where, exit code 2, no stack trace, nothing lost.
/// </summary>
public sealed class StartUpErrorTests : IClassFixture<XvfbDisplayHolder>, IDisposable
{
    /// <summary>
    /// Reading its Display is what starts the virtual display, so tests that pass null or a display
    /// name of their own leave it unstarted.
    /// </summary>
    private readonly XvfbDisplayHolder _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "taprally-start-" + Guid.NewGuid().ToString("N"));

    public StartUpErrorTests(XvfbDisplayHolder display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    /// <summary>
    /// Not made by the constructor: the program is given a data folder that does not exist yet,
    /// except in the reset case, which puts a folder inside it.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each name selects a branch in AssertRefused. The last one has no branch of its own and lands
    /// in the default, as would a new name added here without one.
    /// </summary>
    public static TheoryData<string> Cases() => ["reset over a folder", "missing tracks folder", "a file as the tracks folder", "tracks folder without a track"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Headless(string kind) => AssertRefused(kind, display: null, "--headless");

    /// <summary>
    /// With a frame limit, a program that opened its window after all would end by itself and fail
    /// on the exit code, not run into the time limit.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Windowed(string kind) => AssertRefused(kind, _display.Display, "--quit-after-frames", "5");

    [Fact]
    public void A_display_that_does_not_answer_is_found_out_before_the_window_opens()
    {
        // No X server listens on this display number.
        var result = DesktopProgram.Run(["--data-dir", Data, "--quit-after-frames", "5"], display: ":31999", TimeSpan.FromSeconds(60));

        Assert.Equal(2, result.ExitCode);
        Assert.Equal("no display answers at DISPLAY=:31999; use --headless to run races without a window", Assert.Single(Lines(result.Error)));
    }

    [Fact]
    public void The_tracks_of_a_folder_are_raced_in_place_of_the_shipped_ones_and_a_bad_one_is_named()
    {
        var tracks = Path.Combine(_folder, "my tracks");
        Directory.CreateDirectory(tracks);
        // The copy's file name differs from its track's, so "canyon" in the output has to come
        // from the file's content.
        File.Copy(Path.Combine(TrackCatalog.DefaultDirectory, "3-canyon.json"), Path.Combine(tracks, "mine.json"));
        File.WriteAllText(Path.Combine(tracks, "broken.json"), "{ \"name\": \"broken\" }");

        var result = DesktopProgram.Run(["--headless", "--races", "2", "--seed", "3", "--data-dir", Data, "--tracks", tracks], display: null, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Error);
        // Assert.All passes on no lines at all; the count after it makes sure that both races were
        // reported.
        Assert.All(Lines(result.Output), line => Assert.Contains("\"track\":\"canyon\"", line, StringComparison.Ordinal));
        Assert.Equal(2, Lines(result.Output).Length);
        Assert.Contains("tracks/broken.json: \"roadWidth\" is missing", result.Error, StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData("a folder", "is a folder")]
    [InlineData("a file as its folder", "is a file")]
    [InlineData("not png", "the name must end in .png")]
    public void A_screenshot_that_cannot_be_saved_says_why_and_the_run_fails(string kind, string cause)
    {
        var shot = kind switch
        {
            "a folder" => Path.Combine(_folder, "shot.png"),
            "a file as its folder" => Path.Combine(_folder, "note.txt", "shot.png"),
            _ => Path.Combine(_folder, "shot.jpg"),
        };
        // Both obstacles are made for each kind: a folder where shot.png should go, and a file
        // where the folder of note.txt/shot.png should be. The kind only decides which path the
        // program is given.
        Directory.CreateDirectory(Path.Combine(_folder, "shot.png"));
        File.WriteAllText(Path.Combine(_folder, "note.txt"), "a file");

        var result = DesktopProgram.Run(["--data-dir", Data, "--quit-after-frames", "5", "--screenshot", shot], _display.Display, TimeSpan.FromSeconds(60));

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(Lines(result.Error), l => l.Contains("screenshot", StringComparison.Ordinal));
        Assert.Contains(cause, line, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, "shot.jpg")));
    }

    [WindowFact]
    public void A_frame_screenshot_past_the_last_frame_is_named_and_the_run_fails()
    {
        // Frame 3 lies within the five frames and frame 10 does not, so the first picture is kept
        // although the run fails.
        var early = Path.Combine(_folder, "early.png");
        var late = Path.Combine(_folder, "late.png");

        var result = DesktopProgram.Run(["--data-dir", Data, "--quit-after-frames", "5", "--screenshot-at", $"3={early}", "--screenshot-at", $"10={late}"], _display.Display, TimeSpan.FromSeconds(60));

        Assert.Equal(1, result.ExitCode);
        Assert.True(File.Exists(early));
        Assert.False(File.Exists(late));
        var line = Assert.Single(Lines(result.Error), l => l.Contains("not taken", StringComparison.Ordinal));
        Assert.Contains(late, line, StringComparison.Ordinal);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private void AssertRefused(string kind, string? display, params string[] mode)
    {
        string[] args;
        string expected;
        switch (kind)
        {
            case "reset over a folder":
                var settings = Path.Combine(Data, "settings.json");
                Directory.CreateDirectory(settings);
                args = ["--reset-progress"];
                expected = $"--reset-progress: {settings} is a folder, not a settings file; move it away to start over";
                break;
            case "missing tracks folder":
                var missing = Path.Combine(_folder, "no tracks here");
                args = ["--tracks", missing];
                expected = $"--tracks {missing}: no such folder";
                break;
            case "a file as the tracks folder":
                var file = Path.Combine(_folder, "meadow.json");
                File.Copy(Path.Combine(TrackCatalog.DefaultDirectory, "1-meadow.json"), file);
                args = ["--tracks", file];
                expected = $"--tracks {file}: a file, not a folder; give the folder that holds the track files";
                break;
            default:
                var empty = Path.Combine(_folder, "bad tracks");
                Directory.CreateDirectory(empty);
                // Valid JSON but an array, so the file is reported and left out, and the folder
                // ends up with no track to race.
                File.WriteAllText(Path.Combine(empty, "short.json"), "[]");
                args = ["--tracks", empty];
                expected = $"--tracks {empty}: no track in it can be raced (it needs *.json track files; each one left out is named above)";
                break;
        }

        var result = DesktopProgram.Run([.. mode, "--data-dir", Data, .. args], display, TimeSpan.FromSeconds(60));

        Assert.Equal(2, result.ExitCode);
        // Only the last line is compared, since a rejected track file is named on a line before
        // it.
        Assert.Equal(expected, Lines(result.Error)[^1]);
        // Searched in the raw text, because Lines trims the leading spaces that mark a stack trace
        // line.
        Assert.DoesNotContain("   at ", result.Error, StringComparison.Ordinal);
        Assert.Empty(result.Output);
        if (kind == "reset over a folder")
        {
            Assert.True(Directory.Exists(Path.Combine(Data, "settings.json")));
        }
        else if (kind == "tracks folder without a track")
        {
            Assert.Equal("tracks/short.json: must hold one JSON object", Lines(result.Error)[0]);
        }
    }
}
