using System.Runtime.InteropServices;

namespace TapRally.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened. On Linux the window needs an X display (the raylib build speaks
/// X11 only; under Wayland it runs through XWayland's DISPLAY) that answers: raylib crashes the
/// process, rather than failing, when it opens a window without one, so this is asked before any
/// raylib call. A set DISPLAY is not enough (a stale one, or an X server that has gone), so the
/// probe connects to it once, through the X11 library the window would use, and disconnects.
/// </summary>
internal static class DisplayProbe
{
    private const string Headless = "use --headless to run races without a window";

    /// <summary>Why no window can be opened, in one line, or null when it can.</summary>
    /// <param name="getVariable">Reads an environment variable.</param>
    /// <param name="isLinux">Whether the program runs on Linux; Windows and macOS always have a desktop.</param>
    /// <param name="answers">Connects to the display in DISPLAY and tells whether it answered (null: no X11 library).</param>
    public static string? Problem(Func<string, string?> getVariable, bool isLinux, Func<bool?> answers)
    {
        if (!isLinux)
        {
            return null;
        }

        var display = getVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            var wayland = string.IsNullOrWhiteSpace(getVariable("WAYLAND_DISPLAY")) ? "" : " (a Wayland session needs XWayland for it)";
            return $"no display to open a window on: DISPLAY is unset{wayland}; {Headless}";
        }

        return answers() switch
        {
            true => null,
            false => $"no display answers at DISPLAY={display}; {Headless}",
            null => $"no X11 library (libX11.so.6) to open a window with; {Headless}",
        };
    }

    /// <summary>Opens and closes a connection to the X display in DISPLAY; null when libX11 cannot be loaded.</summary>
    public static bool? XDisplayAnswers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            {
                return null;
            }

            return Connect(open, close);
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    private static unsafe bool Connect(nint open, nint close)
    {
        // A null name means the display in DISPLAY, as the window's own connection will use.
        var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (connection == 0)
        {
            return false;
        }

        _ = ((delegate* unmanaged<nint, int>)close)(connection);
        return true;
    }
}
