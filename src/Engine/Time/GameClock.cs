namespace TapRally.Engine;

/// <summary>
/// The world's time. Game time is scaled and sums capped frame times since start-up (it never
/// restarts on a scene reload); real time sums the unscaled, uncapped frame times the world was
/// stepped with. Inside a physics step, <see cref="DeltaTime"/> is the fixed step and
/// <see cref="Time"/> the fixed-step clock.
/// </summary>
public sealed class GameClock
{
    private double _time;
    private double _fixedTime;
    private float _timeScale = 1f;

    /// <summary>Scaled game time since start-up, in seconds.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble => InFixedStep ? _fixedTime : _time;

    /// <summary>Scaled game time at this frame, also inside a physics step (the sum of every <see cref="FrameDeltaTime"/>).</summary>
    internal double FrameTimeAsDouble => _time;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Unscaled, capped seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The largest frame time the game clock takes; a longer stall is cut to this, so physics cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Real seconds since start-up, unscaled and uncapped.</summary>
    public float RealTime => (float)RealTimeAsDouble;

    public double RealTimeAsDouble { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Multiplies game time; 0 pauses it (and physics), real time runs on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale cannot be negative");
    }

    /// <summary>Frames begun since start-up; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run since start-up.</summary>
    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    public float FixedTime => (float)_fixedTime;

    internal void BeginFrame(double realSeconds)
    {
        if (!(realSeconds >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(realSeconds), "a frame cannot take negative or NaN time");
        }

        FrameCount++;
        RealDeltaTime = (float)realSeconds;
        RealTimeAsDouble += realSeconds;
        UnscaledDeltaTime = (float)Math.Min(realSeconds, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        _time += FrameDeltaTime;
    }

    /// <summary>Whether another physics step fits before the game clock; advances the fixed clock if so.</summary>
    internal bool TryBeginFixedStep()
    {
        // NOTE: compare against the frame's game time with a tolerance of a micro-second, so that
        // a 0.02 s frame on a 0.02 s step runs exactly one step despite rounding in the sums.
        if (_fixedTime + FixedDeltaTime > _time + 1e-6)
        {
            return false;
        }

        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
