/*
 * Starts the built desktop program as a child process with a controlled display environment, and
 * returns its exit code and both output streams. Run gets the path from ProgramPath, which climbs
 * from the test folder to the solution folder, and throws if the program outlasts the timeout.
 */
using System.Diagnostics;

namespace TapRally.Desktop.Tests.Support;

/// <summary>Runs the built desktop program (dotnet exec TapRally.Desktop.dll) and captures what it printed.</summary>
internal static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(IReadOnlyList<string> args, string? display, TimeSpan timeout)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(ProgramPath());
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // The child inherits this process's environment, so both variables are set or removed
        // here; a null display then means none, even on a machine with a desktop.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        // Both streams are read while the program runs, since a child that fills an unread pipe
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Killing the whole tree also closes the pipes, which lets error.Result below
            // complete.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not quit within {timeout.TotalSeconds} s; it printed: {error.Result}");
        }

        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The program built beside these tests (same configuration).</summary>
    private static string ProgramPath()
    {
        var here = AppContext.BaseDirectory;
        // Test output lies in a folder such as bin/Release/net10.0, so the parent's name, here
        // Release, is the configuration.
        var configuration = new DirectoryInfo(here).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TapRally.slnx")))
            {
                var path = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, "net10.0", "TapRally.Desktop.dll");
                if (File.Exists(path))
                {
                    return path;
                }

                break;
            }
        }

        throw new FileNotFoundException("TapRally.Desktop.dll was not found; build the solution first");
    }
}
