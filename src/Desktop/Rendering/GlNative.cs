using System.Runtime.InteropServices;

namespace TapRally.Desktop.Rendering;

/// <summary>The one GL call raylib does not wrap: clearing the depth buffer alone (a camera that keeps what lower cameras drew).</summary>
internal static partial class GlNative
{
    private const uint DepthBufferBit = 0x00000100;

    private static bool _missing;

    /// <summary>Clears depth only, inside the current scissor; returns false where GL cannot be reached directly.</summary>
    public static bool ClearDepth()
    {
        if (_missing || !OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            Clear(DepthBufferBit);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);
}
