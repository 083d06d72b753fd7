namespace TapRally.Desktop.Tests.Support;

/// <summary>
/// A test that opens the real program's window under Xvfb. Skipped, with the reason, where Xvfb
/// is not installed, unless TAPRALLY_REQUIRE_WINDOW_TESTS=1 (as in CI), where it runs and fails.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbDisplay.FindXvfb() is null && Environment.GetEnvironmentVariable("TAPRALLY_REQUIRE_WINDOW_TESTS") != "1")
        {
            Skip = "Xvfb is not installed (apt-get install xvfb); set TAPRALLY_REQUIRE_WINDOW_TESTS=1 to require window tests";
        }
    }
}
