using System.Diagnostics;

namespace TapRally.Desktop.Tests.Support;

/// <summary>A virtual X display for the window tests, started once on a free display number and stopped at the end.</summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process _xvfb;

    public XvfbDisplay()
    {
        var path = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb)");

        // -displayfd makes Xvfb choose a free display itself and print its number once it is ready.
        var start = new ProcessStartInfo(path, ["-displayfd", "1", "-screen", "0", "540x960x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        _xvfb.ErrorDataReceived += static (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line))
        {
            throw new InvalidOperationException("Xvfb exited before giving a display number");
        }

        Display = ":" + line.Trim();
    }

    /// <summary>The display to give the program, such as ":3".</summary>
    public string Display { get; }

    public static string? FindXvfb()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }

        _xvfb.Dispose();
    }
}
