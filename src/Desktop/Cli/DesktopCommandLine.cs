using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Microsoft.Extensions.Logging;

namespace TapRally.Desktop.Cli;

/// <summary>
/// The program's command line. <see cref="Parse"/> turns arguments into <see cref="DesktopOptions"/>
/// or an exit code: 0 after printing help, 2 after printing what was wrong and the usage.
/// </summary>
internal static class DesktopCommandLine
{
    /// <summary>Exit code of a usage error (an unknown option, a bad value, no display).</summary>
    public const int UsageExitCode = 2;

    public readonly record struct Outcome(DesktopOptions? Options, int ExitCode);

    public static Outcome Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var size = new Option<WindowSize>("--size")
        {
            Description = "Window size in pixels, WIDTHxHEIGHT",
            HelpName = "WxH",
            DefaultValueFactory = static _ => WindowSize.Default,
            CustomParser = static result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
                if (WindowSize.TryParse(text, out var value, out var message))
                {
                    return value;
                }

                result.AddError(message);
                return default;
            },
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 toggles)" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random numbers (a fresh one each start when absent)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for stored progress, analytics and screenshots", HelpName = "DIR" };
        var resetProgress = new Option<bool>("--reset-progress") { Description = "Forget the stored progress before starting" };
        var scene = new Option<string>("--scene")
        {
            Description = "Scene to show: race, gallery (everything the renderer draws) or showcase (the game library's pieces, tried with the mouse)",
            HelpName = "NAME",
            DefaultValueFactory = static _ => DesktopOptions.RaceScene,
        };
        scene.AcceptOnlyFromAmong(DesktopOptions.RaceScene, DesktopOptions.GalleryScene, DesktopOptions.ShowcaseScene);
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot drive the player's car" };
        var quitAfter = new Option<double?>("--quit-after") { Description = "Quit after this many seconds", HelpName = "SECONDS" };
        quitAfter.Validators.Add(static r => Positive(r, "--quit-after"));
        var quitAfterFrames = new Option<int?>("--quit-after-frames") { Description = "Quit after drawing this many frames", HelpName = "N" };
        quitAfterFrames.Validators.Add(static r => Positive(r, "--quit-after-frames"));
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a screenshot of the last frame here before quitting (PNG)", HelpName = "PATH" };
        var benchFrames = new Option<int?>("--bench-frames") { Description = "Measure N frames with the frame cap off, print median and p99 frame milliseconds, quit (the race runs 8 cars, driven by the autopilot)", HelpName = "N" };
        benchFrames.Validators.Add(static r => Positive(r, "--bench-frames"));
        var logLevel = new Option<LogLevel>("--log-level")
        {
            Description = "Least severe log level written to standard error",
            DefaultValueFactory = static _ => LogLevel.Information,
        };
        var headless = new Option<bool>("--headless") { Description = "Run races without a window and print their results" };
        var races = new Option<int>("--races")
        {
            Description = "Races to run with --headless",
            HelpName = "N",
            DefaultValueFactory = static _ => 1,
        };
        races.Validators.Add(static r => Positive(r, "--races"));

        var root = new RootCommand("TapRally: tap to start, steer with the wheel, race the bots.")
        {
            size, fullscreen, seed, dataDir, resetProgress, scene, autoplay, quitAfter, quitAfterFrames,
            screenshot, benchFrames, logLevel, headless, races,
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var parseError in result.Errors)
            {
                error.WriteLine(parseError.Message);
            }

            PrintUsage(root, error);
            return new Outcome(null, UsageExitCode);
        }

        if (result.Action is not null && result.Action is not ParseErrorAction)
        {
            // --help (or --version): the library prints it.
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new Outcome(null, code);
        }

        var options = new DesktopOptions
        {
            Size = result.GetValue(size),
            Fullscreen = result.GetValue(fullscreen),
            Seed = result.GetValue(seed),
            DataDir = result.GetValue(dataDir),
            ResetProgress = result.GetValue(resetProgress),
            Scene = result.GetValue(scene) ?? DesktopOptions.RaceScene,
            Autoplay = result.GetValue(autoplay),
            QuitAfterSeconds = result.GetValue(quitAfter),
            QuitAfterFrames = result.GetValue(quitAfterFrames),
            ScreenshotPath = result.GetValue(screenshot),
            BenchFrames = result.GetValue(benchFrames),
            LogLevel = result.GetValue(logLevel),
            Headless = result.GetValue(headless),
            Races = result.GetValue(races),
        };
        return new Outcome(options, 0);
    }

    private static void PrintUsage(RootCommand root, TextWriter writer) =>
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = writer, Error = writer });

    private static void Positive(OptionResult result, string name)
    {
        if (result.Tokens.Count == 0)
        {
            return;
        }

        var text = result.Tokens[^1].Value;
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
            || !(value > 0) || double.IsInfinity(value))
        {
            result.AddError($"{name}: must be a positive number, got '{text}'");
        }
    }
}
