using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace TapRally.Desktop.Hosting;

/// <summary>Saves what is on the screen as a PNG file.</summary>
internal static class Screenshots
{
    /// <summary>
    /// Saves the frame drawn so far; call after drawing and before the buffers are swapped.
    /// Returns false, after one log line that gives the cause, when the file cannot be written.
    /// </summary>
    /// <remarks>
    /// raylib only encodes the image, in memory; the file is written here, so a failure carries the
    /// system's own reason (a read-only folder, a folder at the path, a full disk) rather than
    /// raylib's bare "failed to export".
    /// </remarks>
    public static bool Save(string path, ILogger logger)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Failed(logger, path, $"not a usable path ({e.Message})");
        }

        if (!string.Equals(Path.GetExtension(fullPath), ".png", StringComparison.OrdinalIgnoreCase))
        {
            return Failed(logger, fullPath, "the name must end in .png");
        }

        if (Directory.Exists(fullPath))
        {
            return Failed(logger, fullPath, "is a folder");
        }

        var png = EncodeScreen();
        if (png is null)
        {
            return Failed(logger, fullPath, "the screen could not be encoded as PNG");
        }

        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                if (File.Exists(folder))
                {
                    return Failed(logger, fullPath, $"its folder {folder} is a file");
                }

                Directory.CreateDirectory(folder);
            }

            File.WriteAllBytes(fullPath, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Failed(logger, fullPath, $"could not be written ({e.Message.ReplaceLineEndings(" ")})");
        }

        logger.LogInformation("screenshot saved to {Path}", fullPath);
        return true;
    }

    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken now.</summary>
    public static string NextPathIn(string folder) =>
        Path.Combine(folder, "screenshots", $"taprally-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    private static bool Failed(ILogger logger, string path, string cause)
    {
        logger.LogError("screenshot {Path}: {Cause}", path, cause);
        return false;
    }

    /// <summary>The pixels drawn so far as PNG file bytes, or null when raylib cannot encode them.</summary>
    private static unsafe byte[]? EncodeScreen()
    {
        // NOTE: the batch is flushed first so the last queued shapes are in the pixels read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            var type = ".png\0"u8;
            fixed (byte* typeBytes = type)
            {
                var data = Raylib.ExportImageToMemory(image, (sbyte*)typeBytes, &size);
                if (data is null)
                {
                    return null;
                }

                try
                {
                    return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
                }
                finally
                {
                    Raylib.MemFree(data);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
