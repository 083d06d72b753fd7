namespace TapRally.Desktop.Diagnostics;

/// <summary>
/// Rolling figures of recent frames for the overlay (frame and physics milliseconds, managed
/// bytes per frame), and the full record of a benchmark run with its median and 99th percentile.
/// </summary>
internal sealed class FrameStats
{
    private readonly double[] _frameMs;
    private int _count;
    private int _next;

    public FrameStats(int capacity)
    {
        _frameMs = new double[Math.Max(1, capacity)];
    }

    public double LastFrameMs { get; private set; }

    public double LastPhysicsMs { get; private set; }

    public long LastAllocatedBytes { get; private set; }

    public int Count => _count;

    /// <summary>Records one frame; once full, the oldest frame is overwritten.</summary>
    public void Add(double frameMs, double physicsMs, long allocatedBytes)
    {
        LastFrameMs = frameMs;
        LastPhysicsMs = physicsMs;
        LastAllocatedBytes = allocatedBytes;
        _frameMs[_next] = frameMs;
        _next = (_next + 1) % _frameMs.Length;
        _count = Math.Min(_count + 1, _frameMs.Length);
    }

    /// <summary>Mean frame milliseconds over the recorded frames.</summary>
    public double MeanFrameMs()
    {
        if (_count == 0)
        {
            return 0;
        }

        var sum = 0.0;
        for (var i = 0; i < _count; i++)
        {
            sum += _frameMs[i];
        }

        return sum / _count;
    }

    /// <summary>The <paramref name="percent"/> percentile of the recorded frame times (nearest rank). Allocates; not for per-frame use.</summary>
    public double Percentile(double percent)
    {
        if (_count == 0)
        {
            return 0;
        }

        var sorted = _frameMs.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
