using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using TapRally.Desktop.Audio;
using TapRally.Desktop.Cli;
using TapRally.Desktop.Diagnostics;
using TapRally.Desktop.Input;
using TapRally.Desktop.Rendering;
using TapRally.Desktop.Scenes;
using TapRally.Engine;
using TapRally.Game.Content;

namespace TapRally.Desktop.Hosting;

/// <summary>
/// The window and its frame loop: measures real time, fills the world's input from raylib,
/// steps the world, draws it, and answers the desktop's own keys (Esc pause, F3 overlay, F11
/// fullscreen, F12 screenshot).
/// </summary>
/// <remarks>
/// The race is carried by a <see cref="RaceDriver"/>. A player starts and goes on with taps and
/// the world runs on measured real time. With <c>--autoplay</c> (and for <c>--bench-frames</c>)
/// the driver's autopilot drives and every frame is the headless runner's fixed frame, called the
/// same way, so a seed plays the same race in the window as headless. The frame benchmark races
/// 8 cars, counts frames from a second after the countdown, and stays in that one race.
/// </remarks>
internal sealed class GameHost : IDisposable
{
    /// <summary>Exit code of a run whose <c>--screenshot</c> or <c>--screenshot-at</c> was not saved (the log says why).</summary>
    public const int ScreenshotFailedExitCode = 1;

    /// <summary>Frames per second when the frame cap is on.</summary>
    public const int TargetFps = 60;

    /// <summary>Frames run before a benchmark starts counting, so start-up and first loads stay out of the figures.</summary>
    public const int BenchWarmUpFrames = 60;

    /// <summary>Game seconds a benchmarked race runs after its countdown before frames count: the start's first-time work stays out.</summary>
    public const double BenchRaceWarmUpSeconds = 1.0;

    private readonly DesktopOptions _options;
    private readonly ILogger _log;
    private readonly HostServices _services;
    private readonly World _world;
    private readonly RaylibInput _input = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FrameStats _stats;
    private readonly SceneRenderer _renderer;
    private readonly AudioOutput _audio;
    private readonly DebugOverlay _overlay;
    private readonly RaceDriver? _driver;
    private long _physicsStartTicks;
    private long _physicsTicks;
    private bool _paused;
    // Starts false: a window that never had focus (no window manager, as under Xvfb) is not paused.
    private bool _wasFocused;
    private bool _showOverlay;
    private bool _pendingScreenshot;
    private long _frames;
    private long _benchAllocated;
    private int _benchAllocatingFrames;
    private bool _benchCounting;

    private GameHost(DesktopOptions options, ILoggerFactory loggerFactory, HostServices services, TrackCatalog tracks)
    {
        _options = options;
        _log = loggerFactory.CreateLogger("TapRally.Desktop");
        _services = services;
        var seed = options.Seed ?? (int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF);
        _log.LogInformation("seed {Seed} (repeat this run with --seed {Seed})", seed, seed);
        _world = new World(new WorldOptions
        {
            Seed = seed,
            Settings = services.Settings,
            Analytics = services.Analytics,
            Haptics = services.Haptics,
            LoggerFactory = loggerFactory,
            ScreenWidth = options.Size.Width,
            ScreenHeight = options.Size.Height,
        });
        _world.BeforePhysicsStep += () => _physicsStartTicks = Stopwatch.GetTimestamp();
        _world.AfterPhysicsStep += () => _physicsTicks += Stopwatch.GetTimestamp() - _physicsStartTicks;
        DesktopScenes.Register(_world, options, tracks);
        if (options.Scene == RaceScene.Name)
        {
            // The driver loads the race on its first frame, as in a headless run.
            _driver = new RaceDriver(_world, RaceScene.Name, DrivesItself(options) ? RaceDriverMode.Autopilot : RaceDriverMode.Taps);
            _driver.RaceFinished += LogResult;
            if (options.BenchFrames is not null)
            {
                // A benchmark measures one race: loading the next level mid-run would put a scene
                // build into the figures.
                _driver.PauseAfterFinishSeconds = double.PositiveInfinity;
            }
        }
        else
        {
            _world.Scenes.Load(options.Scene);

            // The showcase shows the touched screen halves, which a mouse alone never touches.
            _input.MouseIsFinger = options.Scene == DesktopOptions.ShowcaseScene;
        }

        _stats = new FrameStats(options.BenchFrames ?? 120);

        RaylibLog.Attach(_log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Size.Width, options.Size.Height, "TapRally");
        Raylib.SetExitKey(KeyboardKey.Null);
        // NOTE: the host paces frames itself so it can poll input while it waits (see RaylibInput).
        Raylib.SetTargetFPS(0);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        _renderer = new SceneRenderer(loggerFactory.CreateLogger("TapRally.Desktop.Rendering"));
        _audio = new AudioOutput(loggerFactory.CreateLogger("TapRally.Desktop.Audio"));
        _renderer.Poses.Attach(_world);
        _overlay = new DebugOverlay(_renderer.Fonts);
    }

    /// <summary>Opens the window and runs until the player quits; returns the exit code.</summary>
    public static int Run(DesktopOptions options, ILoggerFactory loggerFactory, TextWriter output)
    {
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

            using var host = new GameHost(options, loggerFactory, services, tracks);
            return host.Loop(output);
        }
    }

    public void Dispose()
    {
        // NOTE: GPU and audio resources go before the window and the audio device; freeing them
        // after CloseWindow crashes the process.
        _renderer.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }

    private int Loop(TextWriter output)
    {
        var bench = _options.BenchFrames is not null;
        var benchTarget = _options.BenchFrames ?? 0;
        var lastTicks = Stopwatch.GetTimestamp();
        var quitting = false;
        var screenshotSaved = true;
        while (true)
        {
            var frameStart = Stopwatch.GetTimestamp();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            _physicsTicks = 0;

            if (Raylib.WindowShouldClose())
            {
                quitting = true;
            }

            HandleHostKeys(ref quitting);
            HandleFocus();

            var realSeconds = Stopwatch.GetElapsedTime(lastTicks, frameStart).TotalSeconds;
            lastTicks = frameStart;
            _world.Screen.Width = Raylib.GetScreenWidth();
            _world.Screen.Height = Raylib.GetScreenHeight();
            _input.SampleTouches(_world.InputFeed);
            if (!_paused)
            {
                _driver?.BeforeFrame();
                _world.Step(_driver?.Mode == RaceDriverMode.Autopilot ? HeadlessRaceRunner.FrameSeconds : realSeconds);
                _audio.Update(_world);
            }

            if (_options.QuitAfterSeconds is { } quitAfter && _clock.Elapsed.TotalSeconds >= quitAfter)
            {
                quitting = true;
            }

            // This frame is the last one drawn when it is the asked-for count's.
            if (_options.QuitAfterFrames is { } quitAfterFrames && _frames + 1 >= quitAfterFrames)
            {
                quitting = true;
            }

            if (bench && !_benchCounting && _frames >= BenchWarmUpFrames && (_driver is null || _driver.RaceSeconds >= BenchRaceWarmUpSeconds))
            {
                _benchCounting = true;
            }

            if (bench && _benchCounting && _stats.Count + 1 >= benchTarget)
            {
                quitting = true;
            }

            Raylib.BeginDrawing();
            _renderer.Poses.BeginFrame();
            _renderer.Draw(_world);
            if (_paused)
            {
                _overlay.DrawPaused(_world.Screen.Width, _world.Screen.Height);
            }
            else
            {
                // NOTE: the world's real clock stands still while paused, which would hold a cue on screen.
                HapticCueView.Draw(_services.Haptics, _world.Time.RealTime, _world.Screen.Width, _world.Screen.Height);
            }

            if (_showOverlay)
            {
                _overlay.Draw(_stats, Raylib.GetFPS());
            }

            if (_pendingScreenshot)
            {
                _pendingScreenshot = false;
                Screenshots.Save(Screenshots.NextPathIn(_services.DataFolder), _log);
            }

            foreach (var shot in _options.FrameShots)
            {
                if (shot.Frame == _frames + 1)
                {
                    screenshotSaved &= Screenshots.Save(shot.Path, _log);
                }
            }

            if (quitting && _options.ScreenshotPath is { } screenshotPath)
            {
                screenshotSaved &= Screenshots.Save(screenshotPath, _log);
            }

            Raylib.EndDrawing();
            _input.Sample(_world.InputFeed);
            if (!bench && !_options.NoFrameCap)
            {
                WaitForFrameEnd(frameStart);
            }

            _frames++;
            var frameMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (!bench || _benchCounting)
            {
                _stats.Add(frameMs, _physicsTicks * 1000.0 / Stopwatch.Frequency, allocated);
                _benchAllocated += bench ? allocated : 0;
                _benchAllocatingFrames += bench && allocated > 0 ? 1 : 0;
            }

            if (quitting)
            {
                break;
            }
        }

        _log.LogInformation("drew {Frames} frames in {Seconds:0.0} s", _frames, _clock.Elapsed.TotalSeconds);
        foreach (var shot in _options.FrameShots)
        {
            if (shot.Frame > _frames)
            {
                _log.LogError("screenshot {Path}: not taken, the run ended after frame {Frames}, before frame {Frame}", shot.Path, _frames, shot.Frame);
                screenshotSaved = false;
            }
        }

        if (bench)
        {
            output.WriteLine(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "bench: {0} frames at {1}x{2}: median {3:0.00} ms, p99 {4:0.00} ms, mean {5:0.00} ms, managed {6} bytes/frame ({7} frames allocated)",
                _stats.Count,
                _world.Screen.Width,
                _world.Screen.Height,
                _stats.Percentile(50),
                _stats.Percentile(99),
                _stats.MeanFrameMs(),
                _stats.Count == 0 ? 0 : _benchAllocated / _stats.Count,
                _benchAllocatingFrames));
        }

        // The screenshots asked for on the command line are the run's result: without one, it failed.
        return screenshotSaved ? 0 : ScreenshotFailedExitCode;
    }

    /// <summary>The autopilot drives with <c>--autoplay</c>, and when frames are measured, so the benchmark races.</summary>
    private static bool DrivesItself(DesktopOptions options) => options.Autoplay || options.BenchFrames is not null;

    private void LogResult(RaceResult result) =>
        _log.LogInformation(
            "race {Race} (level {Level}, {Track}): place {Place} of {Cars} in {Seconds:0.0} s",
            result.Race,
            result.Level,
            result.Track,
            result.Place,
            result.Cars,
            result.RaceSeconds);

    private void HandleHostKeys(ref bool quitting)
    {
        var keys = _input.TakeHostKeys();
        if ((keys & RaylibInput.HostKeys.Escape) != 0)
        {
            if (_paused)
            {
                quitting = true;
            }
            else
            {
                _paused = true;
                _log.LogInformation("paused (Esc again quits, a click resumes)");
            }
        }
        else if (_paused && (keys & RaylibInput.HostKeys.Pointer) != 0)
        {
            // The click that resumes is not a tap in the game.
            _paused = false;
            _world.InputFeed.ClearEdges();
            _log.LogInformation("resumed");
        }

        if ((keys & RaylibInput.HostKeys.F3) != 0)
        {
            _showOverlay = !_showOverlay;
        }

        if ((keys & RaylibInput.HostKeys.F11) != 0)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if ((keys & RaylibInput.HostKeys.F12) != 0)
        {
            _pendingScreenshot = true;
        }
    }

    private void HandleFocus()
    {
        var focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused && !_paused)
        {
            _paused = true;
            _log.LogInformation("paused: the window lost focus");
        }

        _wasFocused = focused;
    }

    private void WaitForFrameEnd(long frameStart)
    {
        var frameTicks = Stopwatch.Frequency / TargetFps;
        while (true)
        {
            var remaining = frameTicks - (Stopwatch.GetTimestamp() - frameStart);
            if (remaining <= 0)
            {
                return;
            }

            // Sleep in short slices and poll between them, so presses and releases inside the
            // frame reach the feed as separate edges; the last stretch spins for an even pace.
            if (remaining > Stopwatch.Frequency / 500)
            {
                Thread.Sleep(1);
            }

            Raylib.PollInputEvents();
            _input.Sample(_world.InputFeed);
        }
    }
}
