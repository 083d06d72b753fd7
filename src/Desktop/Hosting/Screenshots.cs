using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace TapRally.Desktop.Hosting;

/// <summary>Saves what is on the screen as an image file.</summary>
internal static class Screenshots
{
    /// <summary>
    /// Saves the frame drawn so far; call after drawing and before the buffers are swapped.
    /// Returns false, after one log line, when the file cannot be written.
    /// </summary>
    public static bool Save(string path, ILogger logger)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            logger.LogError("screenshot {Path}: the folder cannot be made ({Reason})", path, e.Message);
            return false;
        }

        // NOTE: raylib's own screenshot call drops directories from the path, so read the pixels
        // and export them; the batch is flushed first so the last queued shapes are in them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, fullPath))
            {
                logger.LogError("screenshot {Path}: could not be written (the name must end in .png, .bmp or .tga)", fullPath);
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        logger.LogInformation("screenshot saved to {Path}", fullPath);
        return true;
    }

    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken now.</summary>
    public static string NextPathIn(string folder) =>
        Path.Combine(folder, "screenshots", $"taprally-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
