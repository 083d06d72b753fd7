using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TapRally.Engine.Physics;
using TapRally.Engine.Platform;
using TapRally.Engine.Routines;

namespace TapRally.Engine;

/// <summary>What a world is made with; every service has a default fit for tests.</summary>
public sealed record WorldOptions
{
    /// <summary>Seed of the world's random numbers.</summary>
    public int Seed { get; init; } = 1;

    public ISettingsStore? Settings { get; init; }

    public IHaptics? Haptics { get; init; }

    public IAnalytics? Analytics { get; init; }

    public ILoggerFactory? LoggerFactory { get; init; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;
}

/// <summary>
/// One running engine: clock, input, random, routine scheduler, physics, scenes, stored
/// settings, haptics, analytics and log. There is no global instance; the static helpers of the
/// game library reach "the world being stepped on this thread" through <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    [ThreadStatic]
    private static World? _current;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Random = new WorldRandom(options.Seed);
        Time.FixedDeltaTime = options.FixedDeltaTime;
        Screen.Width = options.ScreenWidth;
        Screen.Height = options.ScreenHeight;
        Screen.Changed = OnScreenChanged;
        Settings = options.Settings ?? new MemorySettingsStore();
        Haptics = options.Haptics ?? new RecordingHaptics();
        Analytics = options.Analytics ?? new RecordingAnalytics();
        LoggerFactory = options.LoggerFactory ?? NullLoggerFactory.Instance;
        Log = LoggerFactory.CreateLogger("TapRally");
        Timing = new Timing(this);
        ObjectRoutines = new ObjectRoutines(this);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The world being stepped (or set up) on this thread, if any.</summary>
    public static World? Current => _current;

    /// <summary>The world being stepped on this thread; throws when there is none.</summary>
    public static World Ambient => _current ?? throw new InvalidOperationException("no world is being stepped on this thread");

    public GameClock Time { get; } = new();

    /// <summary>This frame's input snapshot.</summary>
    public InputState Input { get; } = new();

    /// <summary>Where the host writes input between frames.</summary>
    public InputFeed InputFeed { get; } = new();

    public WorldRandom Random { get; }

    public Screen Screen { get; } = new();

    public Timing Timing { get; }

    public ObjectRoutines ObjectRoutines { get; }

    public PhysicsWorld Physics { get; }

    public SceneManager Scenes { get; } = new();

    public ISettingsStore Settings { get; }

    public IHaptics Haptics { get; }

    public IAnalytics Analytics { get; }

    public ILoggerFactory LoggerFactory { get; }

    public ILogger Log { get; }

    /// <summary>Makes this world the thread's ambient world until the returned scope is disposed.</summary>
    public AmbientScope MakeCurrent() => new(this);

    /// <summary>Restores the previous ambient world when disposed.</summary>
    public readonly struct AmbientScope : IDisposable
    {
        private readonly World? _previous;

        internal AmbientScope(World world)
        {
            _previous = _current;
            _current = world;
        }

        public void Dispose() => _current = _previous;
    }
}
