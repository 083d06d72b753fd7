using Microsoft.Extensions.Logging;
using TapRally.Engine.Routines;

namespace TapRally.Engine.Tests.Routines;

/// <summary>Where a routine is started, relative to the frame in which it starts.</summary>
public enum StartPlace
{
    BeforeFirstFrame,
    InUpdate,
    InFramePass,
    InSlowPass,
}

/// <summary>Small routines and a behaviour that runs a callback in its update.</summary>
internal static class RoutineFixtures
{
    /// <summary>One frame at 60 frames per second.</summary>
    public const double Frame60 = 1.0 / 60.0;

    /// <summary>Calls <paramref name="each"/> at every step, forever.</summary>
    public static IEnumerator<Wait> Forever(Action each)
    {
        while (true)
        {
            each();
            yield return Wait.NextPass;
        }
    }

    /// <summary>Calls <paramref name="first"/>, yields <paramref name="wait"/>, then calls <paramref name="then"/> and ends.</summary>
    public static IEnumerator<Wait> Around(Action first, Wait wait, Action then)
    {
        first();
        yield return wait;
        then();
    }

    /// <summary>Waits for the next pass <paramref name="passes"/> times, calls <paramref name="then"/> and ends.</summary>
    public static IEnumerator<Wait> AfterPasses(int passes, Action then)
    {
        for (var i = 0; i < passes; i++)
        {
            yield return Wait.NextPass;
        }

        then();
    }

    /// <summary>
    /// Starts the routine that <paramref name="start"/> makes at <paramref name="place"/>: before the
    /// first frame, or in frame 1 in an update, a frame pass or a slow pass. Frames are 0.2 s, so
    /// every frame has a slow pass. Returns after frame 1.
    /// </summary>
    public static void StartAt(World world, StartPlace place, Action start)
    {
        switch (place)
        {
            case StartPlace.BeforeFirstFrame:
                start();
                break;
            case StartPlace.InUpdate:
                var host = world.CreateObject("host").AddComponent<UpdateProbe>();
                host.OnUpdate = () =>
                {
                    if (world.Time.FrameCount == 1)
                    {
                        start();
                    }
                };
                break;
            case StartPlace.InFramePass:
                world.Timing.Run(AfterPasses(1, start));
                break;
            default:
                world.Timing.Run(AfterPasses(1, start), Segment.Slow);
                break;
        }

        world.Step(0.2);
    }
}

/// <summary>A behaviour that runs <see cref="OnUpdate"/> in its update.</summary>
internal sealed class UpdateProbe : Behaviour
{
    public Action? OnUpdate { get; set; }

    protected internal override void Update() => OnUpdate?.Invoke();
}

/// <summary>A logger factory that keeps every entry.</summary>
internal sealed class RecordingLoggerFactory : ILoggerFactory
{
    public List<(LogLevel Level, string Message, Exception? Exception)> Entries { get; } = [];

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Logger(RecordingLoggerFactory owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Entries.Add((logLevel, formatter(state, exception), exception));
    }
}
