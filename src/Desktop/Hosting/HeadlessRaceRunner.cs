using System.Text.Json;
using Microsoft.Extensions.Logging;
using TapRally.Desktop.Cli;
using TapRally.Desktop.Scenes;
using TapRally.Engine;
using TapRally.Game.Content;

namespace TapRally.Desktop.Hosting;

/// <summary>
/// Runs races back to back without a window: the autopilot drives the player's car through the
/// steering wheel, and each finished race prints one JSON line on standard output. Frames are a
/// fixed 1/60 s, so the same seed gives the same races.
/// </summary>
internal sealed class HeadlessRaceRunner : IHeadlessRunner
{
    /// <summary>Real and game seconds per headless frame.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>
    /// Game seconds a race may take before the run counts it as unfinished: a lap of the longest
    /// track a file may hold (5 km) takes about 230 s on a plain circle, more where it winds.
    /// </summary>
    public const double RaceTimeLimitSeconds = 600.0;

    /// <summary>Frames the run waits at most after the last finish for the continue button (it shows 1.5 s after the finish).</summary>
    private const int ContinueWaitFrames = (int)(5.0 / FrameSeconds);

    public int Run(DesktopOptions options, ILoggerFactory loggerFactory, TextWriter output)
    {
        var log = loggerFactory.CreateLogger("TapRally.Headless");
        if (HostServices.TryOpen(options, loggerFactory, Console.Error) is not { } services)
        {
            return DesktopCommandLine.UsageExitCode;
        }

        using (services)
        {
            if (DesktopScenes.LoadTracks(options, loggerFactory.CreateLogger("TapRally.Tracks"), Console.Error) is not { } tracks)
            {
                return DesktopCommandLine.UsageExitCode;
            }

            var seed = options.Seed ?? 1;
            var world = new World(new WorldOptions
            {
                Seed = seed,
                Settings = services.Settings,
                Analytics = services.Analytics,
                Haptics = services.Haptics,
                LoggerFactory = loggerFactory,
            });
            new RaceScene(tracks).Register(world);

            var driver = new RaceDriver(world, RaceScene.Name);
            var results = new List<RaceResult>();
            driver.RaceFinished += results.Add;

            var finished = 0;
            while (finished < options.Races)
            {
                var frames = 0;
                var limit = (int)((RaceTimeLimitSeconds + 30.0) / FrameSeconds);
                while (results.Count == finished && frames++ < limit)
                {
                    driver.BeforeFrame();
                    world.Step(FrameSeconds);
                }

                if (results.Count == finished)
                {
                    log.LogError("race {Race} did not finish within {Seconds} s of game time", finished + 1, RaceTimeLimitSeconds);
                    return 1;
                }

                output.WriteLine(Format(results[finished]));
                output.Flush();
                finished++;
            }

            // Stay on the last race until its continue button shows, as a player would see it: by
            // then its completion has reached the stored settings ("current level" advances at the
            // first slow pass after the finish), and no further race has begun.
            driver.PauseAfterFinishSeconds = double.PositiveInfinity;
            for (var i = 0; i < ContinueWaitFrames && !driver.IsWaitingToContinue; i++)
            {
                driver.BeforeFrame();
                world.Step(FrameSeconds);
            }

            return 0;
        }
    }

    /// <summary>One result as a JSON line, e.g. {"race":1,"level":0,"track":"meadow","place":2,"cars":5,"raceSeconds":41.3}.</summary>
    internal static string Format(RaceResult result)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("race", result.Race);
            json.WriteNumber("level", result.Level);
            json.WriteString("track", result.Track);
            json.WriteNumber("place", result.Place);
            json.WriteNumber("cars", result.Cars);
            json.WriteNumber("raceSeconds", Math.Round(result.RaceSeconds, 1));
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
