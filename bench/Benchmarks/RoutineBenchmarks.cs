using BenchmarkDotNet.Attributes;
using TapRally.Engine;
using TapRally.Engine.Routines;

namespace TapRally.Benchmarks;

/// <summary>
/// The routine scheduler's cost per pass: 10,000 waiting routines (half on a timed wait, half on a
/// wait-until that stays false), and one frame in which 10,000 routines each take a step. Neither
/// may allocate.
/// </summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private const int Routines = 10_000;

    private World _waiting = null!;
    private World _stepping = null!;
    private long _steps;

    [GlobalSetup]
    public void Setup()
    {
        Func<bool> closed = Closed;
        _waiting = new World();
        for (var i = 0; i < Routines; i++)
        {
            _waiting.Timing.Run(i % 2 == 0 ? WaitSeconds() : WaitUntil(closed));
        }

        _stepping = new World();
        for (var i = 0; i < Routines; i++)
        {
            _stepping.Timing.Run(StepForever());
        }

        // Past the start frame, so every routine is considered by each pass.
        _waiting.Step(1.0 / 60.0);
        _stepping.Step(1.0 / 60.0);
    }

    /// <summary>One pass over 10,000 routines that are all still waiting.</summary>
    [Benchmark]
    public void PassOverWaitingRoutines() => _waiting.Timing.RunPasses();

    /// <summary>One whole frame of an otherwise empty world in which 10,000 routines each take a step.</summary>
    [Benchmark]
    public void FrameOfSteppingRoutines() => _stepping.Step(1.0 / 60.0);

    private static bool Closed() => false;

    private static IEnumerator<Wait> WaitSeconds()
    {
        yield return Wait.ForSeconds(1e6f);
    }

    private static IEnumerator<Wait> WaitUntil(Func<bool> condition)
    {
        yield return Wait.Until(condition);
    }

    private IEnumerator<Wait> StepForever()
    {
        while (true)
        {
            _steps++;
            yield return Wait.NextPass;
        }
    }
}
