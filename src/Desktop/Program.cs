/*
 * Turns the command line into a single run, headless or in a window, and hands that run's result
 * back as the process exit code.
 */
using TapRally.Desktop.Cli;
using TapRally.Desktop.Hosting;

namespace TapRally.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = DesktopCommandLine.Parse(args, Console.Out, Console.Error);
        // Null options mean no run follows; the parser has already chosen the exit code.
        if (parsed.Options is not { } options)
        {
            return parsed.ExitCode;
        }

        // Disposed when Main returns, so it outlives the whole run that logs through it.
        using var loggerFactory = DesktopLogging.Create(options.LogLevel);
        if (options.Headless)
        {
            var runner = HeadlessRunners.Find();
            if (runner is null)
            {
                Console.Error.WriteLine(HeadlessRunners.MissingMessage);
                return 1;
            }

            // Returning here keeps headless races from reaching the display probe below.
            return runner.Run(options, loggerFactory, Console.Out);
        }

        // NOTE: decided before any raylib call: opening a window without a display crashes.
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), DisplayProbe.XDisplayAnswers) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return DesktopCommandLine.UsageExitCode;
        }

        return GameHost.Run(options, loggerFactory, Console.Out);
    }
}
