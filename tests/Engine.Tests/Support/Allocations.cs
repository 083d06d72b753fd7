namespace TapRally.Engine.Tests.Support;

/// <summary>Measures what a piece of work allocates on the test's thread once it is warm.</summary>
public static class Allocations
{
    /// <summary>
    /// The least number of bytes one run of <paramref name="work"/> allocates over a few runs. The
    /// runtime now and then allocates on the running thread itself (a method compiled again in the
    /// middle of a loop, a type loaded late); whatever the work allocates shows in every run.
    /// </summary>
    public static long Steady(Action work, int runs = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
