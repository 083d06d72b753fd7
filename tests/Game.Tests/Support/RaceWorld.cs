using System.Numerics;
using System.Text.Json.Nodes;
using TapRally.Engine;
using TapRally.Engine.Platform;
using TapRally.Game.Content;
using TapRally.Game.Tests.Tracks;

namespace TapRally.Game.Tests.Support;

/// <summary>
/// A whole race as the game builds it — the race scene, its set-up, real cars and physics — on
/// the small ring test track, driven by the race driver and its autopilot at 60 frames a second.
/// </summary>
public sealed class RaceWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private static readonly Lazy<RaceScene> Scene = new(() => SceneOf(TestTracks.Ring()));
    private static readonly Lazy<RaceScene> Shipped = new(() => new RaceScene(TrackCatalog.Load()));

    /// <summary>A race on the test ring.</summary>
    /// <inheritdoc cref="RaceWorld(RaceScene, int, int, RaceDriverMode, IAnalytics)"/>
    public RaceWorld(int seed, int currentLevel = 0, RaceDriverMode mode = RaceDriverMode.Autopilot)
        : this(Scene.Value, seed, currentLevel, mode)
    {
    }

    /// <param name="scene">The race scene to register, e.g. <see cref="ShippedScene"/>.</param>
    /// <param name="seed">The world's seed.</param>
    /// <param name="currentLevel">The stored level the first race is built for.</param>
    /// <param name="mode">Who starts and goes on; with the autopilot the driver never loads the next level by itself.</param>
    /// <param name="analytics">Where the races report; a recorder when not given.</param>
    public RaceWorld(RaceScene scene, int seed, int currentLevel = 0, RaceDriverMode mode = RaceDriverMode.Autopilot, IAnalytics? analytics = null)
    {
        Settings.SetInt(LevelManager.CurrentLevelKey, currentLevel);
        World = new World(new WorldOptions { Seed = seed, Settings = Settings, LoggerFactory = Log, Analytics = analytics });
        scene.Register(World);
        Driver = new RaceDriver(World, RaceScene.Name, mode);
        if (mode == RaceDriverMode.Autopilot)
        {
            Driver.PauseAfterFinishSeconds = double.PositiveInfinity;
        }
    }

    /// <summary>The race scene over the game's shipped tracks, level by level in file-name order.</summary>
    public static RaceScene ShippedScene => Shipped.Value;

    public World World { get; }

    public MemorySettingsStore Settings { get; } = new();

    /// <summary>Every line the world logged.</summary>
    public RecordingLoggerFactory Log { get; } = new();

    public RaceDriver Driver { get; }

    /// <summary>The race set-up of the current scene, once it has been built.</summary>
    public LevelManager? Level => World.FindObjectOfType<LevelManager>();

    /// <summary>Runs frames (driver first, then the world) until <paramref name="done"/> holds or the game time limit passes.</summary>
    public bool RunUntil(Func<bool> done, double limitSeconds)
    {
        var frames = (int)(limitSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            Driver.BeforeFrame();
            World.Step(Frame);
        }

        return done();
    }

    /// <summary>Runs <paramref name="seconds"/> of frames, calling <paramref name="afterFrame"/> after each.</summary>
    public void Run(double seconds, Action? afterFrame = null)
    {
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            Driver.BeforeFrame();
            World.Step(Frame);
            afterFrame?.Invoke();
        }
    }

    /// <summary>
    /// Before the first race: runs the game clock on by about <paramref name="seconds"/> in a few
    /// long frames (as a session that has been playing that long), with nothing in the scene yet.
    /// </summary>
    public void RunClockOn(double seconds)
    {
        var time = World.Time;
        var fixedStep = time.FixedDeltaTime;
        time.TimeScale = 3000f;
        time.FixedDeltaTime = 10f;
        var frames = (int)Math.Ceiling(seconds / (time.MaximumDeltaTime * time.TimeScale));
        World.Step(frames, 1.0 / 3.0);
        time.TimeScale = 1f;
        time.FixedDeltaTime = fixedStep;
    }

    /// <summary>A press and release at <paramref name="screenPoint"/> (pixels, origin bottom left) within the coming frame.</summary>
    public void Tap(Vector2 screenPoint)
    {
        World.InputFeed.PressPointer(screenPoint);
        World.InputFeed.ReleasePointer(screenPoint);
    }

    public void Dispose()
    {
    }

    /// <summary>A race scene on one track, read from its file as the game reads it (the file must be valid).</summary>
    public static RaceScene SceneOf(JsonObject track)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"taprally-track-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "track.json"), track.ToJsonString());
            var catalog = TrackCatalog.Load(folder);
            Assert.Empty(catalog.Errors);
            return new RaceScene(catalog);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Where a hash of <see cref="Mix(ref ulong, Vector3)"/> starts (FNV-1a's offset basis).</summary>
    public const ulong HashStart = 14695981039346656037UL;

    /// <summary>Mixes every car's placement into the hash: its position and rotation, its ball's position and velocity, its model's rotation.</summary>
    public static void MixCars(ref ulong hash, LevelManager level)
    {
        foreach (var car in level._allVehicles)
        {
            Mix(ref hash, car.Transform.Position);
            Mix(ref hash, car.Transform.Rotation);
            if (car is IArcadeVehicle arcade)
            {
                Mix(ref hash, arcade.Sphere.Position);
                Mix(ref hash, arcade.Sphere.Velocity);
                Mix(ref hash, arcade.VehicleModel.Rotation);
            }
        }
    }

    /// <summary>The transform values of a vector as their bit patterns, for hashing.</summary>
    public static void Mix(ref ulong hash, Vector3 v)
    {
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Z));
    }

    public static void Mix(ref ulong hash, Quaternion q)
    {
        Mix(ref hash, BitConverter.SingleToUInt32Bits(q.X));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(q.Y));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(q.Z));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(q.W));
    }

    private static void Mix(ref ulong hash, uint bits)
    {
        // FNV-1a over the four bytes.
        for (var i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
    }
}
