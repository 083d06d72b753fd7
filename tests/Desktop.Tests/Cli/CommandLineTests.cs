/*
 * Pins down what the desktop command line promises: the options that valid arguments yield, the
 * exact message and exit code for bad ones, and when a window cannot be opened on Linux. The
 * parsing tests hand DesktopCommandLine.Parse string writers, so they can read back its output and
 * errors without a console. Tests of valid input go through ParseOk, while those of bad input and
 * of help call Parse directly, because there Options is null. The display test gives
 * DisplayProbe.Problem invented variables and an invented answer, so its result does not depend on
 * the machine it runs on.
 */
using Microsoft.Extensions.Logging;
using TapRally.Desktop.Cli;
using TapRally.Desktop.Hosting;

namespace TapRally.Desktop.Tests.Cli;

public sealed class CommandLineTests
{
    [Fact]
    public void NoArgumentsGiveThePlayersDefaults()
    {
        // With no arguments, ParseOk passes an empty array, so the values below come from the
        // defaults alone; changing one of those defaults means changing its assertion here.
        var options = ParseOk();

        Assert.Equal(new WindowSize(540, 960), options.Size);
        Assert.Equal(DesktopOptions.RaceScene, options.Scene);
        Assert.Null(options.Seed);
        Assert.Null(options.QuitAfterSeconds);
        Assert.Null(options.QuitAfterFrames);
        Assert.False(options.NoFrameCap);
        Assert.Null(options.BenchFrames);
        Assert.False(options.Headless);
        Assert.Equal(LogLevel.Information, options.LogLevel);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Flags such as --fullscreen stand directly before another option, which shows that they
        // take no value. "Debug" has a capital although the error text lists the levels in lower
        // case, so case must not matter.
        var options = ParseOk(
            "--size", "800x600", "--fullscreen", "--seed", "42", "--data-dir", "/tmp/x", "--reset-progress",
            "--scene", "gallery", "--autoplay", "--quit-after", "12.5", "--quit-after-frames", "90",
            "--no-frame-cap", "--screenshot", "a/b.png", "--screenshot-at", "30=c.png", "--screenshot-at", "90=d=e.png",
            "--bench-frames", "300", "--log-level", "Debug", "--headless", "--races", "7", "--tracks", "my tracks");

        Assert.Equal(new WindowSize(800, 600), options.Size);
        Assert.True(options.Fullscreen);
        Assert.Equal(42, options.Seed);
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.True(options.ResetProgress);
        Assert.Equal("gallery", options.Scene);
        Assert.True(options.Autoplay);
        // 12.5 has an exact binary form, so the comparison needs no tolerance.
        Assert.Equal(12.5, options.QuitAfterSeconds);
        Assert.Equal(90, options.QuitAfterFrames);
        Assert.True(options.NoFrameCap);
        Assert.Equal("a/b.png", options.ScreenshotPath);
        // Repeated --screenshot-at options add up in the order given, and only the first "="
        // splits: "90=d=e.png" is frame 90 with path "d=e.png".
        Assert.Equal([new FrameShot(30, "c.png"), new FrameShot(90, "d=e.png")], options.FrameShots);
        Assert.Equal(300, options.BenchFrames);
        Assert.Equal(LogLevel.Debug, options.LogLevel);
        Assert.True(options.Headless);
        Assert.Equal(7, options.Races);
        Assert.Equal("my tracks", options.TracksDir);
    }

    /// <summary>
    /// The first string is the expected problem; the rest become the arguments. Some rows guard
    /// easily missed cases: "0x960" has the right shape and fails on range, while "-5x10" fails on
    /// shape; NaN parses as a double, yet is not above 0; 99999999999 exceeds the largest int and
    /// must be reported, not thrown; "3" is refused although LogLevel has a member with that
    /// number.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("unexpected argument 'yes'", "--fullscreen", "yes")]
    [InlineData("--size: expected WIDTHxHEIGHT such as 540x960, got '540'", "--size", "540")]
    [InlineData("--size: each side must be 64 to 16384 pixels, got '0x960'", "--size", "0x960")]
    [InlineData("--size: expected WIDTHxHEIGHT such as 540x960, got '-5x10'", "--size", "-5x10")]
    [InlineData("--size: each side must be 64 to 16384 pixels, got '99999x960'", "--size", "99999x960")]
    [InlineData("--quit-after: expected a number above 0, got '0'", "--quit-after", "0")]
    [InlineData("--quit-after: expected a number above 0, got 'NaN'", "--quit-after", "NaN")]
    [InlineData("--bench-frames: expected a whole number of 1 or more, got '-1'", "--bench-frames", "-1")]
    [InlineData("--bench-frames: expected a whole number of 1 or more, got '1.5'", "--bench-frames", "1.5")]
    [InlineData("--quit-after-frames: expected a whole number of 1 or more, got 'abc'", "--quit-after-frames", "abc")]
    [InlineData("--screenshot-at: expected a frame number of 1 or more, '=' and a path, got '0=a.png'", "--screenshot-at", "0=a.png")]
    [InlineData("--screenshot-at: expected a frame number of 1 or more, '=' and a path, got '12'", "--screenshot-at", "12")]
    [InlineData("--races: expected a whole number of 1 or more, got '0'", "--races", "0")]
    [InlineData("--races: expected a whole number of 1 or more, got '99999999999'", "--races", "99999999999")]
    [InlineData("--scene: expected race, gallery or showcase, got 'nowhere'", "--scene", "nowhere")]
    [InlineData("--seed: expected a whole number, got 'abc'", "--seed", "abc")]
    [InlineData("--seed: expected a value after it", "--seed")]
    [InlineData("--seed: given 2 times, expected once", "--seed", "1", "--seed", "2")]
    [InlineData("--log-level: expected trace, debug, information, warning, error, critical or none, got 'loud'", "--log-level", "loud")]
    [InlineData("--log-level: expected trace, debug, information, warning, error, critical or none, got '3'", "--log-level", "3")]
    public void BadInputSaysInOneLineWhatWasExpectedAndExitsTwo(string problem, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var outcome = DesktopCommandLine.Parse(args, output, error);

        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        // Line endings are normalised so that the same text matches on Windows; comparing the
        // whole string also proves that nothing but this one line was written.
        Assert.Equal($"{problem}; see --help for the options\n", error.ToString().ReplaceLineEndings("\n"));
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void HelpGoesToStandardOutputAndExitsZero()
    {
        var output = new StringWriter();
        var outcome = DesktopCommandLine.Parse(["--help"], output, new StringWriter());

        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        // Only fragments are checked, so the help may be reworded as long as these names stay in
        // it.
        Assert.Contains("--bench-frames", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("--tracks <DIR>", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("--quit-after-frames", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("showcase", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so the scene names have to remain const.
    /// </summary>
    [Theory]
    [InlineData(DesktopOptions.RaceScene)]
    [InlineData(DesktopOptions.GalleryScene)]
    [InlineData(DesktopOptions.ShowcaseScene)]
    public void EachSceneCanBeNamed(string scene) => Assert.Equal(scene, ParseOk("--scene", scene).Scene);

    /// <summary>
    /// The answer has three states: true for a display that responds, false for one that does not,
    /// and null when the X11 library is missing. A DISPLAY of only spaces counts as unset.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, true, "no display to open a window on: DISPLAY is unset; use --headless to run races without a window")]
    [InlineData(true, "  ", null, true, "no display to open a window on: DISPLAY is unset; use --headless to run races without a window")]
    [InlineData(true, null, "wayland-0", true, "no display to open a window on: DISPLAY is unset (a Wayland session needs XWayland for it); use --headless to run races without a window")]
    [InlineData(true, ":7", null, false, "no display answers at DISPLAY=:7; use --headless to run races without a window")]
    [InlineData(true, ":7", null, null, "no X11 library (libX11.so.6) to open a window with; use --headless to run races without a window")]
    [InlineData(true, ":0", null, true, null)]
    [InlineData(false, null, null, false, null)]
    public void AWindowNeedsAnXDisplayThatAnswersOnLinux(bool isLinux, string? display, string? wayland, bool? answers, string? problem)
    {
        string? Variable(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        // Records whether the probe called back: it must do so only on Linux with DISPLAY set, so
        // ":7" there gives true, and a blank value or another system gives false.
        var asked = false;
        Assert.Equal(problem, DisplayProbe.Problem(Variable, isLinux, () =>
        {
            asked = true;
            return answers;
        }));
        Assert.Equal(isLinux && !string.IsNullOrWhiteSpace(display), asked);
    }

    private static DesktopOptions ParseOk(params string[] args)
    {
        var error = new StringWriter();
        var outcome = DesktopCommandLine.Parse(args, new StringWriter(), error);
        // Passing the parser's error text as the assertion message makes a failed test say which
        // argument was refused; the assertion also guarantees that Options is not null at the
        // return.
        Assert.True(outcome.Options is not null, error.ToString());
        Assert.Equal(0, outcome.ExitCode);
        return outcome.Options!;
    }
}
