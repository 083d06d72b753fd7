namespace TapRally.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened. On Linux that needs an X11 or Wayland display; raylib
/// crashes the process (rather than failing) when it opens a window without one, so this is
/// asked before any raylib call.
/// </summary>
internal static class DisplayProbe
{
    public const string NoDisplayMessage =
        "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); use --headless to run races without a window";

    public static bool HasDisplay(Func<string, string?> getVariable, bool isLinux)
    {
        if (!isLinux)
        {
            // Windows and macOS always have a desktop to open a window on.
            return true;
        }

        return !string.IsNullOrWhiteSpace(getVariable("DISPLAY")) || !string.IsNullOrWhiteSpace(getVariable("WAYLAND_DISPLAY"));
    }
}
