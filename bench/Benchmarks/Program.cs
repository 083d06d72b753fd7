using BenchmarkDotNet.Running;

namespace TapRally.Benchmarks;

internal static class Program
{
    /// <summary>"race" runs the headless race benchmark; anything else goes to BenchmarkDotNet (e.g. --filter '*Routine*').</summary>
    private static void Main(string[] args)
    {
        if (args is ["race", ..])
        {
            RaceBenchmark.Run(Console.Out);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
