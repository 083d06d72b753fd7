using System.Globalization;
using TapRally.Desktop.Tests.Support;
using TapRally.Engine;
using TapRally.Engine.Platform;
using TapRally.Game.Content;

namespace TapRally.Desktop.Tests.Window;

/// <summary>
/// One race seen in the window from the start button to the continue button: screenshots
/// (<c>--screenshot-at</c>, in one run) at the start, in the countdown, mid-race, at the finish and on the continue button, each checked for
/// what must be on screen then. The frames are found by running the same seeded race with the
/// same driver in this process first (the autopilot races the window frame for frame), on a
/// small ring of 314 m (with <c>--tracks</c>) so that the race is short. A class of its own, so
/// it runs beside the other window tests.
/// </summary>
public sealed class RaceLoopScreenshotTests : IClassFixture<XvfbDisplayHolder>, IDisposable
{
    private readonly XvfbDisplayHolder _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "taprally-loop-" + Guid.NewGuid().ToString("N"));

    public RaceLoopScreenshotTests(XvfbDisplayHolder display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void OneRaceShowsItsWholeLoopOnScreen()
    {
        var tracks = Path.Combine(_folder, "tracks");
        Directory.CreateDirectory(tracks);
        File.WriteAllText(Path.Combine(tracks, "ring.json"), RingTrack());
        var frames = RaceLoopFrames(tracks, seed: 1);
        var args = new List<string> { "--data-dir", _folder, "--tracks", tracks, "--autoplay", "--no-frame-cap", "--seed", "1", "--quit-after-frames", frames.Max(f => f.Frame).ToString(CultureInfo.InvariantCulture) };
        foreach (var (name, frame) in frames)
        {
            args.AddRange(["--screenshot-at", FormattableString.Invariant($"{frame}={Path.Combine(_folder, name + ".png")}")]);
        }

        var result = DesktopProgram.Run([.. args], _display.Display, TimeSpan.FromSeconds(120));
        ScreenshotTests.AssertFramesAndNoErrors(result, frames.Max(f => f.Frame));
        var shots = frames.ToDictionary(f => f.Name, f => Png.Read(Path.Combine(_folder, f.Name + ".png")));

        // At the start: the start button's dark label below the middle with its white text, the
        // place labels' yellow over the cars ahead, the level badge and an empty bar at the top.
        var start = shots["start"];
        Assert.InRange(start.Fraction(110, 580, 430, 640, IsButtonPill), 0.4, 0.95);
        Assert.InRange(start.Fraction(110, 580, 430, 640, IsWhite), 0.05, 0.5);
        Assert.InRange(start.Fraction(0, 200, 540, 620, IsPlaceLabel), 0.002, 0.2);
        Assert.InRange(start.Fraction(38, 45, 102, 95, IsWhite), 0.4, 1.0);
        Assert.Equal(0.0, start.Fraction(140, 62, 460, 78, IsProgressFill));

        // In the countdown: a yellow count picture in the middle, the start button gone.
        var countdown = shots["countdown"];
        Assert.InRange(countdown.Fraction(190, 280, 350, 440, IsCountFace), 0.02, 0.6);
        Assert.InRange(countdown.Fraction(110, 580, 430, 640, IsButtonPill), 0.0, 0.1);

        // Mid-race: the bar's fill has grown from its left end, labels still over the cars, the wheel shown.
        var middle = shots["middle"];
        var fillMiddle = middle.Fraction(140, 62, 460, 78, IsProgressFill);
        Assert.InRange(fillMiddle, 0.2, 0.8);
        Assert.InRange(middle.Fraction(140, 62, 200, 78, IsProgressFill), 0.8, 1.0);
        Assert.InRange(middle.Fraction(0, 150, 540, 700, IsPlaceLabel), 0.001, 0.2);
        Assert.InRange(middle.Fraction(155, 695, 385, 925, ScreenshotTests.IsWheelColour), 0.05, 0.9);

        // At the finish: the bar full, confetti of several colours in the air.
        var finish = shots["finish"];
        Assert.InRange(finish.Fraction(140, 62, 460, 78, IsProgressFill), 0.9, 1.0);
        Assert.InRange(finish.Fraction(0, 150, 540, 700, IsConfettiPink), 0.0005, 0.2);
        Assert.InRange(finish.Fraction(0, 150, 540, 700, IsConfettiBlue), 0.0005, 0.2);

        // On the continue button: its yellow title above the middle and its dark label below, the wheel gone.
        var next = shots["continue"];
        Assert.InRange(next.Fraction(60, 300, 480, 340, IsPlaceLabel), 0.05, 0.7);
        Assert.InRange(next.Fraction(110, 580, 430, 640, IsButtonPill), 0.4, 0.95);
        Assert.InRange(next.Fraction(155, 695, 385, 925, ScreenshotTests.IsWheelColour), 0.0, 0.01);
    }

    /// <summary>The frames of the shots, from the same seeded race run here with the same driver.</summary>
    private static List<(string Name, int Frame)> RaceLoopFrames(string tracks, int seed)
    {
        var world = new World(new WorldOptions { Seed = seed, Settings = new MemorySettingsStore() });
        new RaceScene(TrackCatalog.Load(tracks)).Register(world);
        var driver = new RaceDriver(world, RaceScene.Name) { PauseAfterFinishSeconds = double.PositiveInfinity };
        int? started = null, countdown = null, finished = null, shown = null;
        RaceVehicle? player = null;
        for (var frame = 1; frame < 60 * 120 && shown is null; frame++)
        {
            driver.BeforeFrame();
            world.Step(1.0 / 60.0);
            player ??= world.FindWithTag("Player")?.GetComponentInChildren<RaceVehicle>();
            var startButton = world.FindObjectOfType<TapToStartButton>();
            if (started is null && startButton?.Transform.LocalScale.X == 1f)
            {
                started = frame;
            }

            if (countdown is null && startButton?.WasPressed == true)
            {
                // A second in: the count's first picture, grown in.
                countdown = frame + 60;
            }

            if (finished is null && player?.HasFinished == true)
            {
                finished = frame;
            }

            if (shown is null && world.FindObjectOfType<TapToContinueButton>()?.Transform.LocalScale.X == 1f)
            {
                shown = frame;
            }
        }

        Assert.True(shown is not null, "the player finishes and the continue button shows");

        // The finish shot waits a second for the confetti to fill the air.
        return [("start", started!.Value), ("countdown", countdown!.Value), ("middle", finished!.Value / 2), ("finish", finished.Value + 60), ("continue", shown.Value)];
    }

    /// <summary>A flat ring of 16 points, 50 m across the middle, for five cars.</summary>
    private static string RingTrack()
    {
        var points = Enumerable.Range(0, 16).Select(i =>
        {
            var angle = 2.0 * Math.PI * i / 16;
            return FormattableString.Invariant($"{{\"position\": [{Math.Round(50.0 * Math.Sin(angle), 3)}, 0, {Math.Round(50.0 * Math.Cos(angle), 3)}]}}");
        });
        return "{\"name\": \"ring\", \"roadWidth\": 12, \"trackStartPercent\": 0, \"trackFinishPercent\": 0.93, \"numberOfVehiclesInRace\": 5, "
            + "\"minBotAcceleration\": 24, \"maxBotAcceleration\": 30, \"points\": [" + string.Join(", ", points) + "]}";
    }

    private static bool IsWhite((byte R, byte G, byte B) p) => p.R > 225 && p.G > 225 && p.B > 225;

    /// <summary>The buttons' dark, slightly see-through label over the road or the car.</summary>
    private static bool IsButtonPill((byte R, byte G, byte B) p) => p.R < 70 && p.G < 70 && p.B < 80;

    /// <summary>The place labels' yellow (also the continue title's): strong red and green, some blue.</summary>
    private static bool IsPlaceLabel((byte R, byte G, byte B) p) => p.R > 225 && p.G is > 180 and < 235 && p.B is > 30 and < 110;

    /// <summary>The count pictures' yellow face: no blue at all.</summary>
    private static bool IsCountFace((byte R, byte G, byte B) p) => p.R > 225 && p.G is > 190 and < 235 && p.B < 30;

    private static bool IsProgressFill((byte R, byte G, byte B) p) => p.G > 180 && p.R is > 60 and < 130 && p.B is > 60 and < 130;

    private static bool IsConfettiPink((byte R, byte G, byte B) p) => p.R > 200 && p.G < 150 && p.B > 170;

    private static bool IsConfettiBlue((byte R, byte G, byte B) p) => p.B > 200 && p.R < 130 && p.G is > 120 and < 200;
}
