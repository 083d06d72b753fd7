/*
 * Declares the options the desktop program accepts, parses the arguments with System.CommandLine
 * and hands back either a filled DesktopOptions or an exit code. Parse drives it all: the private
 * parsers and the scene validator run as callbacks of the library, and report bad text by adding
 * an error to the result rather than by throwing. Parse then checks for errors, next for an action
 * such as help, and only after both reads the values. That order lets a failed parser return a
 * filler value, since nothing reads it once an error exists.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace TapRally.Desktop.Cli;

/// <summary>
/// The program's command line. <see cref="Parse"/> turns arguments into <see cref="DesktopOptions"/>
/// or an exit code: 0 after printing help, 2 after one line that says what was wrong, what was
/// expected, and to see <c>--help</c>.
/// </summary>
internal static class DesktopCommandLine
{
    /// <summary>Exit code of a usage error (an unknown option, a bad value, no display).</summary>
    public const int UsageExitCode = 2;

    /// <summary>The log levels by name, from the most to the least verbose.</summary>
    private static readonly string[] LogLevels = ["trace", "debug", "information", "warning", "error", "critical", "none"];

    /// <summary>
    /// Options is null whenever there is nothing to run, so test that rather than ExitCode: printed
    /// help also gives 0.
    /// </summary>
    public readonly record struct Outcome(DesktopOptions? Options, int ExitCode);

    /// <summary>
    /// Writes one line to error for a usage error and lets the library print help to output. It
    /// doesn't end the process; the caller acts on the outcome.
    /// </summary>
    public static Outcome Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var size = new Option<WindowSize>("--size")
        {
            Description = "Window size in pixels, WIDTHxHEIGHT",
            HelpName = "WxH",
            DefaultValueFactory = static _ => WindowSize.Default,
            CustomParser = static result =>
            {
                // Without a token the text is empty, so a missing value goes through the same
                // TryParse as a malformed one.
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
                if (WindowSize.TryParse(text, out var value, out var message))
                {
                    return value;
                }

                result.AddError(message);
                // Filler only: the error just added makes Parse return before it reads the size.
                return default;
            },
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 toggles)" };
        // There is no default factory, so an absent option reads as null, which DesktopOptions
        // takes as a fresh seed. The lower bound of int.MinValue lets negative seeds through.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the random numbers (a fresh one each start when absent)",
            HelpName = "N",
            CustomParser = static r => WholeNumber(r, int.MinValue),
        };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for stored progress, analytics and screenshots", HelpName = "DIR" };
        var resetProgress = new Option<bool>("--reset-progress") { Description = "Forget the stored progress before starting" };
        var tracks = new Option<string?>("--tracks") { Description = "Race the track files (*.json) in this folder in place of the shipped ones", HelpName = "DIR" };
        var scene = new Option<string>("--scene")
        {
            Description = "Scene to show: race, gallery (everything the renderer draws) or showcase (the game library's pieces, tried with the mouse)",
            HelpName = string.Join('|', DesktopOptions.Scenes),
            DefaultValueFactory = static _ => DesktopOptions.RaceScene,
        };
        // The option is a plain string, which the library takes as it is, so the check against the
        // known names has to be added as a validator.
        scene.Validators.Add(static r => OneOf(r, DesktopOptions.Scenes));
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot drive the player's car" };
        var quitAfter = new Option<double?>("--quit-after") { Description = "Quit after this many seconds", HelpName = "SECONDS", CustomParser = PositiveNumber };
        var quitAfterFrames = new Option<int?>("--quit-after-frames") { Description = "Quit after drawing this many frames", HelpName = "N", CustomParser = static r => WholeNumber(r, 1) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a screenshot of the last frame here before quitting (PNG)", HelpName = "PATH" };
        var noFrameCap = new Option<bool>("--no-frame-cap") { Description = "Draw frames as fast as they come, without the cap of 60 a second (with --autoplay the race then runs faster than real time)" };
        // Each N=PATH needs the option name before it: in "--screenshot-at 1=a.png 2=b.png" the
        // second pair doesn't belong to the option and is refused as an unexpected argument.
        var screenshotAt = new Option<IReadOnlyList<FrameShot>>("--screenshot-at")
        {
            Description = "Save a screenshot of frame N here (PNG); may be given several times",
            HelpName = "N=PATH",
            CustomParser = FrameShots,
            AllowMultipleArgumentsPerToken = false,
        };
        var benchFrames = new Option<int?>("--bench-frames") { Description = "Measure N frames with the frame cap off, print median and p99 frame milliseconds, quit (the race runs 8 cars, driven by the autopilot)", HelpName = "N", CustomParser = static r => WholeNumber(r, 1) };
        var logLevel = new Option<LogLevel>("--log-level")
        {
            Description = "Least severe log level written to standard error",
            HelpName = string.Join('|', LogLevels),
            DefaultValueFactory = static _ => LogLevel.Information,
            CustomParser = ParseLogLevel,
        };
        var headless = new Option<bool>("--headless") { Description = "Run races without a window and print their results" };
        // The value type isn't nullable, so a failed parse becomes 0. That 0 never reaches
        // DesktopOptions, because the error stops Parse first.
        var races = new Option<int>("--races")
        {
            Description = "Races to run with --headless",
            HelpName = "N",
            DefaultValueFactory = static _ => 1,
            CustomParser = static r => WholeNumber(r, 1) ?? 0,
        };

        // An option has to be listed here as well as declared above; one left out would be refused
        // as unknown. The help and version options come with RootCommand itself.
        var root = new RootCommand("TapRally: tap to start, steer with the wheel, race the bots.")
        {
            size, fullscreen, seed, dataDir, resetProgress, tracks, scene, autoplay, quitAfter, quitAfterFrames,
            noFrameCap, screenshot, screenshotAt, benchFrames, logLevel, headless, races,
        };

        var result = root.Parse(args);
        // Checked before the action and the values, and only one problem is printed even when
        // there are several.
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"{FirstProblem(result)}; see --help for the options");
            return new Outcome(null, UsageExitCode);
        }

        // The root command is given no action of its own, so an ordinary start has none here and
        // falls through to the options.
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
            TracksDir = result.GetValue(tracks),
            Scene = result.GetValue(scene) ?? DesktopOptions.RaceScene,
            Autoplay = result.GetValue(autoplay),
            QuitAfterSeconds = result.GetValue(quitAfter),
            QuitAfterFrames = result.GetValue(quitAfterFrames),
            NoFrameCap = result.GetValue(noFrameCap),
            ScreenshotPath = result.GetValue(screenshot),
            FrameShots = result.GetValue(screenshotAt) ?? [],
            BenchFrames = result.GetValue(benchFrames),
            LogLevel = result.GetValue(logLevel),
            Headless = result.GetValue(headless),
            Races = result.GetValue(races),
        };
        return new Outcome(options, 0);
    }

    /// <summary>What was wrong, in words: the first unknown argument, else the first error.</summary>
    private static string FirstProblem(ParseResult result)
    {
        // Unmatched tokens go first because a mistyped option can cause further errors that would
        // hide the real mistake.
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected argument '{token}'";
        }

        // The parsers below say what they expected; left to the library are an option without its
        // value and one given twice.
        var first = result.Errors[0];
        // The token count tells the two library errors apart: "--seed" with nothing after it has 0
        // tokens, "--seed 1 --seed 2" has 2. With exactly one token the count isn't the problem,
        // so the error's own message is used.
        if (first.SymbolResult is OptionResult { Option: var option } optionResult && optionResult.Tokens.Count != 1)
        {
            return optionResult.Tokens.Count == 0 ? $"{option.Name}: expected a value after it" : $"{option.Name}: given {optionResult.Tokens.Count} times, expected once";
        }

        // Kept to one line and without its final full stop, because Parse appends "; see --help
        // for the options".
        return first.Message.ReplaceLineEndings(" ").TrimEnd('.');
    }

    /// <summary>"a, b or c".</summary>
    private static string Either(IReadOnlyList<string> names) =>
        names.Count == 1 ? names[0] : $"{string.Join(", ", names.Take(names.Count - 1))} or {names[^1]}";

    private static string OptionName(ArgumentResult result) => (result.Parent as OptionResult)?.Option.Name ?? "argument";

    /// <summary>
    /// Empty when there is no token; the number and log level parsers reject empty text like any
    /// other bad value.
    /// </summary>
    private static string LastToken(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;

    /// <summary>A whole number of at least <paramref name="min"/>; otherwise an error that says so.</summary>
    private static int? WholeNumber(ArgumentResult result, int min)
    {
        var text = LastToken(result);
        // Only digits with an optional leading sign pass, so "1,000", "1e3" and " 5" fail. A
        // number too large for int fails too and gets the same message.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min)
        {
            return value;
        }

        var expected = min == int.MinValue ? "a whole number" : $"a whole number of {min} or more";
        result.AddError($"{OptionName(result)}: expected {expected}, got '{text}'");
        return null;
    }

    /// <summary>Every "N=PATH" of the option, N a frame number of 1 or more.</summary>
    private static IReadOnlyList<FrameShot> FrameShots(ArgumentResult result)
    {
        var shots = new List<FrameShot>();
        foreach (var token in result.Tokens)
        {
            var text = token.Value;
            var split = text.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=', so "3=a=b.png" is frame 3 and path "a=b.png". The bounds
            // refuse "=a.png" and "3=", and NumberStyles.None refuses a sign or spaces, as in
            // "+3=a.png".
            if (split > 0 && split < text.Length - 1
                && int.TryParse(text.AsSpan(0, split), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame >= 1)
            {
                shots.Add(new FrameShot(frame, text[(split + 1)..]));
                continue;
            }

            result.AddError($"{OptionName(result)}: expected a frame number of 1 or more, '=' and a path, got '{text}'");
            // One bad pair discards the ones already read and ends the loop, so the option adds a
            // single error.
            return [];
        }

        return shots;
    }

    /// <summary>
    /// A finite number above 0, with a point as decimal separator whatever the system's culture;
    /// "0.5" and "1e3" both pass.
    /// </summary>
    private static double? PositiveNumber(ArgumentResult result)
    {
        var text = LastToken(result);
        // NaN fails the comparison with 0, and "Infinity" passes it but fails IsFinite.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && double.IsFinite(value))
        {
            return value;
        }

        result.AddError($"{OptionName(result)}: expected a number above 0, got '{text}'");
        return null;
    }

    /// <summary>
    /// Matches names without regard to case. Numbers and short forms such as "info" are refused, as
    /// only the names in LogLevels count.
    /// </summary>
    private static LogLevel ParseLogLevel(ArgumentResult result)
    {
        var text = LastToken(result);
        var index = Array.FindIndex(LogLevels, name => string.Equals(name, text, StringComparison.OrdinalIgnoreCase));
        if (index >= 0)
        {
            // The cast works because LogLevels follows the numeric order of the LogLevel enum from
            // 0: "warning" is at index 3, and LogLevel.Warning is 3. Reordering or adding names
            // there would silently select wrong levels.
            return (LogLevel)index;
        }

        result.AddError($"{OptionName(result)}: expected {Either(LogLevels)}, got '{text}'");
        return LogLevel.Information;
    }

    /// <summary>
    /// Unlike the log level, names are matched with case, so "Race" is refused.
    /// </summary>
    private static void OneOf(OptionResult result, IReadOnlyList<string> names)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : null;
        // No token means there is no typed text to check, so nothing is added here.
        if (text is not null && !names.Contains(text, StringComparer.Ordinal))
        {
            result.AddError($"{result.Option.Name}: expected {Either(names)}, got '{text}'");
        }
    }
}
