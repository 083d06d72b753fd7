/*
 * Parses the command line, then hands the options and one shared logger factory to either the
 * headless runner or the windowed game host, whose result becomes the process exit code.
 */
using TapRally.Desktop.Cli;
using TapRally.Desktop.Hosting;

namespace TapRally.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = DesktopCommandLine.Parse(args, Console.Out, Console.Error);
        if (parsed.Options is not { } options)
        {
            return parsed.ExitCode;
        }

        // Disposed only when Main returns, so it outlives the runner that logs through it.
        using var loggerFactory = DesktopLogging.Create(options.LogLevel);
        // Tested before the display probe, so headless races can also run on a machine without a
        // display.
        if (options.Headless)
        {
            var runner = HeadlessRunners.Find();
            if (runner is null)
            {
                Console.Error.WriteLine(HeadlessRunners.MissingMessage);
                return 1;
            }

            return runner.Run(options, loggerFactory, Console.Out);
        }

        // NOTE: decided before any raylib call: opening a window without a display crashes.
        if (!DisplayProbe.HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()))
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return DesktopCommandLine.UsageExitCode;
        }

        return GameHost.Run(options, loggerFactory, Console.Out);
    }
}
