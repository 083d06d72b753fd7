using Microsoft.Extensions.Logging;
using TapRally.Desktop.Cli;

namespace TapRally.Desktop.Hosting;

/// <summary>Runs races without a window (<c>--headless</c>) and prints their results; returns the exit code.</summary>
internal interface IHeadlessRunner
{
    int Run(DesktopOptions options, ILoggerFactory loggerFactory, TextWriter output);
}
