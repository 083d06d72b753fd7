using Microsoft.Extensions.Logging;
using TapRally.Desktop.Cli;
using TapRally.Desktop.Hosting;

namespace TapRally.Desktop.Tests.Cli;

public sealed class CommandLineTests
{
    [Fact]
    public void NoArgumentsGiveThePlayersDefaults()
    {
        var options = ParseOk();

        Assert.Equal(new WindowSize(540, 960), options.Size);
        Assert.Equal(DesktopOptions.RaceScene, options.Scene);
        Assert.Null(options.Seed);
        Assert.Null(options.QuitAfterSeconds);
        Assert.Null(options.QuitAfterFrames);
        Assert.Null(options.BenchFrames);
        Assert.False(options.Headless);
        Assert.Equal(LogLevel.Information, options.LogLevel);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var options = ParseOk(
            "--size", "800x600", "--fullscreen", "--seed", "42", "--data-dir", "/tmp/x", "--reset-progress",
            "--scene", "gallery", "--autoplay", "--quit-after", "12.5", "--quit-after-frames", "90",
            "--screenshot", "a/b.png",
            "--bench-frames", "300", "--log-level", "Debug", "--headless", "--races", "7");

        Assert.Equal(new WindowSize(800, 600), options.Size);
        Assert.True(options.Fullscreen);
        Assert.Equal(42, options.Seed);
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.True(options.ResetProgress);
        Assert.Equal("gallery", options.Scene);
        Assert.True(options.Autoplay);
        Assert.Equal(12.5, options.QuitAfterSeconds);
        Assert.Equal(90, options.QuitAfterFrames);
        Assert.Equal("a/b.png", options.ScreenshotPath);
        Assert.Equal(300, options.BenchFrames);
        Assert.Equal(LogLevel.Debug, options.LogLevel);
        Assert.True(options.Headless);
        Assert.Equal(7, options.Races);
    }

    [Theory]
    [InlineData("Unrecognized", "--bogus")]
    [InlineData("--size", "--size", "540")]
    [InlineData("--size", "--size", "0x960")]
    [InlineData("--size", "--size", "-5x10")]
    [InlineData("--size", "--size", "99999x960")]
    [InlineData("--quit-after", "--quit-after", "0")]
    [InlineData("--quit-after", "--quit-after", "NaN")]
    [InlineData("--quit-after-frames", "--quit-after-frames", "0")]
    [InlineData("--bench-frames", "--bench-frames", "-1")]
    [InlineData("--races", "--races", "0")]
    [InlineData("gallery", "--scene", "nowhere")]
    [InlineData("seed", "--seed", "abc")]
    public void BadInputPrintsWhatAndTheUsageAndExitsTwo(string named, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var outcome = DesktopCommandLine.Parse(args, output, error);

        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        var text = error.ToString();
        Assert.Contains(named, text, StringComparison.Ordinal);
        Assert.Contains("Usage:", text, StringComparison.Ordinal);
        Assert.Contains("--headless", text, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpGoesToStandardOutputAndExitsZero()
    {
        var output = new StringWriter();
        var outcome = DesktopCommandLine.Parse(["--help"], output, new StringWriter());

        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Contains("--bench-frames", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("--quit-after-frames", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("showcase", output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(DesktopOptions.RaceScene)]
    [InlineData(DesktopOptions.GalleryScene)]
    [InlineData(DesktopOptions.ShowcaseScene)]
    public void EachSceneCanBeNamed(string scene) => Assert.Equal(scene, ParseOk("--scene", scene).Scene);

    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "  ", false)]
    [InlineData(true, ":0", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void AWindowNeedsADisplayOnLinux(bool isLinux, string? display, string? wayland, bool expected)
    {
        string? Variable(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        Assert.Equal(expected, DisplayProbe.HasDisplay(Variable, isLinux));
    }

    private static DesktopOptions ParseOk(params string[] args)
    {
        var error = new StringWriter();
        var outcome = DesktopCommandLine.Parse(args, new StringWriter(), error);
        Assert.True(outcome.Options is not null, error.ToString());
        Assert.Equal(0, outcome.ExitCode);
        return outcome.Options!;
    }
}
