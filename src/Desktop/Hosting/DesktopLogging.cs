/*
 * Builds the logger factory, which drops messages below the given minimum. The Trace threshold
 * sends each remaining level to standard error, keeping log lines out of standard output.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace TapRally.Desktop.Hosting;

/// <summary>The program's log: one line per message on standard error.</summary>
internal static class DesktopLogging
{
    public static ILoggerFactory Create(LogLevel minimum) =>
        LoggerFactory.Create(builder => builder
            .SetMinimumLevel(minimum)
            .AddSimpleConsole(static o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss.fff ";
                // Keeps colour escape codes out of redirected logs.
                o.ColorBehavior = LoggerColorBehavior.Disabled;
            })
            .AddConsole(static o => o.LogToStandardErrorThreshold = LogLevel.Trace));
}
