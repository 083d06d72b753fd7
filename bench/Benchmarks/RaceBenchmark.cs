using System.Diagnostics;
using TapRally.Engine;
using TapRally.Engine.Platform;
using TapRally.Game.Content;

namespace TapRally.Benchmarks;

/// <summary>
/// The headless race benchmark (<c>-- race</c>): a seeded race of 8 cars on one thread, driven by
/// the autopilot as in the headless runs, then 32 and 128 cars. For each count of cars it prints
/// the realtime factor (simulated seconds per wall second), the microseconds a frame takes in all
/// and per car, the microseconds of each part of the frame, and the managed bytes a frame
/// allocates after warm-up. Each count of cars races twice in one world and the second race is
/// measured, as a game's races follow each other; of the first race, as of a session's first
/// level, only the bytes a frame allocates.
/// </summary>
internal static class RaceBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const double WarmUpSeconds = 5.0;
    private const double MeasuredSeconds = 30.0;

    /// <summary>The first normal track: the cars race it as a player would on level 2.</summary>
    private const int Level = 2;

    public static void Run(TextWriter output)
    {
        var catalog = TrackCatalog.Load();
        output.WriteLine($"race benchmark: track level {Level}, the second race in its world, {MeasuredSeconds:0} s measured after {WarmUpSeconds:0} s warm-up, frames of 1/60 s, one thread");

        var eight = Measure(catalog, cars: 8, spacing: RaceScene.DistanceBetweenCars);
        output.WriteLine(FormattableString.Invariant($"8 cars: {eight.FrameMicroseconds:0.0} µs per frame, {eight.FrameMicroseconds / 8:0.00} µs per car"));
        output.WriteLine(FormattableString.Invariant($"realtime factor: {eight.RealtimeFactor:0}×"));
        output.WriteLine(FormattableString.Invariant($"allocated per frame: {eight.BytesPerFrame:0.##} bytes"));
        WriteParts(output, 8, eight);

        var firstRace = FormattableString.Invariant($"8 cars {eight.FirstRaceBytesPerFrame:0.##} bytes");
        foreach (var cars in new[] { 32, 128 })
        {
            // Many cars only fit the grid closer together.
            var m = Measure(catalog, cars, spacing: 4.5f);
            output.WriteLine(FormattableString.Invariant(
                $"{cars} cars: {m.FrameMicroseconds:0.0} µs per frame, {m.FrameMicroseconds / cars:0.00} µs per car, realtime factor {m.RealtimeFactor:0}×, allocated per frame {m.BytesPerFrame:0.##} bytes"));
            WriteParts(output, cars, m);
            firstRace += FormattableString.Invariant($", {cars} cars {m.FirstRaceBytesPerFrame:0.##} bytes");
        }

        output.WriteLine($"first race: allocated per frame: {firstRace}");
    }

    private static void WriteParts(TextWriter output, int cars, Result m)
    {
        output.WriteLine($"{cars} cars, µs per frame: {m.Phases}");
        output.WriteLine($"{cars} cars, bytes per frame by part: {m.PhaseBytes}");
    }

    private static Result Measure(TrackCatalog catalog, int cars, float spacing)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelManager.CurrentLevelKey, Level);
        var world = new World(new WorldOptions { Seed = 1, Settings = settings, Haptics = new CueHaptics() });
        new RaceScene(catalog, cars, spacing).Register(world);

        // First a race in the same world that is not timed, as every race but a session's
        // first follows another: the physics engine's shared pools have grown to a race's needs,
        // as they have from the second level on, and all the code a race runs has been compiled.
        // It runs to the player's finish, and the driver then loads the next race as in play,
        // with the level set back so that the same track is raced again. (Reloading in the middle
        // of the race would leave the virtual finger pressed on the old scene's wheel, and the
        // measured race's player would not steer.)
        var driver = new RaceDriver(world, RaceScene.Name);
        var firstRaceBytesPerFrame = MeasureFirstRace(world, driver);
        RunUntil(world, driver, () => driver.RacesFinished == 1, "the first race's finish");
        settings.SetInt(LevelManager.CurrentLevelKey, Level);
        var loads = world.Scenes.LoadCount;
        RunUntil(world, driver, () => world.Scenes.LoadCount > loads, "the second race's scene");
        driver.PauseAfterFinishSeconds = double.PositiveInfinity;

        Run(world, driver, WarmUpSeconds);

        var phases = new PhaseTimer();
        world.Profiler = phases;
        var frames = (int)(MeasuredSeconds / FrameSeconds);
        var wall = new Stopwatch();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        wall.Start();
        Run(world, driver, MeasuredSeconds);
        wall.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        world.Profiler = null;

        return new Result(
            wall.Elapsed.TotalMicroseconds / frames,
            MeasuredSeconds / wall.Elapsed.TotalSeconds,
            (double)allocated / frames,
            phases.Summary(frames),
            phases.Allocations(frames),
            firstRaceBytesPerFrame);
    }

    /// <summary>
    /// The bytes a frame of the world's first race allocates, as in a session's first level: from
    /// the countdown's start, once the scene's first physics step has made its physics shapes, to
    /// the end of the window the second race is measured in (the warm-up and the measured seconds
    /// after its load), or to the player's finish if that comes first.
    /// </summary>
    private static double MeasureFirstRace(World world, RaceDriver driver)
    {
        RunUntil(world, driver, () => world.Scenes.LoadCount > 0 && world.Scenes.Pending is null, "the first race's scene");
        var windowEnd = world.Time.FrameCount + (int)((WarmUpSeconds + MeasuredSeconds) / FrameSeconds);

        // The driver starts the countdown before the scene's first frame; the first fixed step
        // comes a frame later.
        long steps = 0;
        void CountStep() => steps++;
        world.AfterPhysicsStep += CountStep;
        RunUntil(world, driver, () => steps > 0, "the first race's first physics step");
        world.AfterPhysicsStep -= CountStep;

        var frames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (; world.Time.FrameCount < windowEnd && driver.RacesFinished == 0; frames++)
        {
            driver.BeforeFrame();
            world.Step(FrameSeconds);
        }

        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Math.Max(1, frames);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; a race that gets nowhere in ten minutes of game time stops the benchmark.</summary>
    private static void RunUntil(World world, RaceDriver driver, Func<bool> done, string what)
    {
        for (var frame = 0; !done(); frame++)
        {
            if (frame > 600 / FrameSeconds)
            {
                throw new InvalidOperationException($"race benchmark: {what} did not come within 600 s of game time");
            }

            driver.BeforeFrame();
            world.Step(FrameSeconds);
        }
    }

    private static void Run(World world, RaceDriver driver, double seconds)
    {
        var frames = (int)(seconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            driver.BeforeFrame();
            world.Step(FrameSeconds);
        }
    }

    private readonly record struct Result(double FrameMicroseconds, double RealtimeFactor, double BytesPerFrame, string Phases, string PhaseBytes, double FirstRaceBytesPerFrame);

    /// <summary>Times the parts of each frame, and counts the bytes each allocates; "outside" is the driver's work between frames.</summary>
    private sealed class PhaseTimer : IFrameProfiler
    {
        private readonly long[] _ticks = new long[Enum.GetValues<FramePhase>().Length];
        private readonly long[] _bytes = new long[Enum.GetValues<FramePhase>().Length];
        private FramePhase _phase = FramePhase.Outside;
        private long _since = Stopwatch.GetTimestamp();
        private long _allocatedSince = GC.GetAllocatedBytesForCurrentThread();

        public void Enter(FramePhase phase)
        {
            var now = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            _ticks[(int)_phase] += now - _since;
            _bytes[(int)_phase] += allocated - _allocatedSince;
            _phase = phase;
            _since = now;
            _allocatedSince = allocated;
        }

        public string Summary(int frames) => string.Join(", ", Enum.GetValues<FramePhase>().Select(phase =>
            FormattableString.Invariant($"{phase} {_ticks[(int)phase] * 1e6 / Stopwatch.Frequency / frames:0.0}")));

        /// <summary>The parts that allocated (a twentieth of a byte a frame or more), with their bytes per frame.</summary>
        public string Allocations(int frames)
        {
            var parts = Enum.GetValues<FramePhase>().Where(phase => _bytes[(int)phase] >= frames / 20).Select(phase =>
                FormattableString.Invariant($"{phase} {(double)_bytes[(int)phase] / frames:0.0}"));
            return string.Join(", ", parts) is { Length: > 0 } text ? text : "none";
        }
    }
}
