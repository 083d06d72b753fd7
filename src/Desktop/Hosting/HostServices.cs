using Microsoft.Extensions.Logging;
using TapRally.Desktop.Cli;
using TapRally.Engine.Platform;

namespace TapRally.Desktop.Hosting;

/// <summary>The services the desktop gives its world, kept in the user's data folder: stored settings, analytics, haptic cues.</summary>
internal sealed class HostServices : IDisposable
{
    private readonly JsonLinesAnalytics _analytics;

    private HostServices(string dataFolder, FileSettingsStore settings, JsonLinesAnalytics analytics, CueHaptics haptics)
    {
        DataFolder = dataFolder;
        Settings = settings;
        _analytics = analytics;
        Haptics = haptics;
    }

    /// <summary>Absolute path of the user's data folder (stored settings, analytics, screenshots).</summary>
    public string DataFolder { get; }

    public ISettingsStore Settings { get; }

    public IAnalytics Analytics => _analytics;

    /// <summary>Haptic pulses, shown on a desktop as a brief on-screen cue.</summary>
    public CueHaptics Haptics { get; }

    /// <summary>
    /// Opens the data folder and the services kept in it, as <see cref="Open"/> does; when the folder
    /// is unusable, writes its one-line message to <paramref name="error"/> and returns null.
    /// </summary>
    public static HostServices? TryOpen(DesktopOptions options, ILoggerFactory loggerFactory, TextWriter error)
    {
        try
        {
            return Open(options, loggerFactory);
        }
        catch (Exception e) when (e is DataFolderException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine(e.Message.ReplaceLineEndings(" "));
            return null;
        }
    }

    /// <summary>Opens the data folder and the services kept in it; throws <see cref="DataFolderException"/> with a one-line message when the folder is unusable.</summary>
    public static HostServices Open(DesktopOptions options, ILoggerFactory loggerFactory)
    {
        var folder = Engine.Platform.DataFolder.Open(options.DataDir, HostEnvironment.FromProcess());
        var logger = loggerFactory.CreateLogger("TapRally.Platform");
        if (options.ResetProgress)
        {
            // Both the settings file and its kept previous copy go, or the store would restore the copy.
            var settingsPath = folder.PathOf(FileSettingsStore.FileName);
            Forget(settingsPath);
            Forget(settingsPath + ".bak");
            logger.LogInformation("progress reset: {Path} removed", settingsPath);
        }

        return new HostServices(
            folder.FullPath,
            new FileSettingsStore(folder.FullPath, logger),
            new JsonLinesAnalytics(folder.FullPath, logger),
            new CueHaptics());
    }

    /// <summary>Deletes a stored-progress file; throws <see cref="DataFolderException"/> with a one-line message when it cannot.</summary>
    private static void Forget(string path)
    {
        // NOTE: File.Delete reports a folder in the file's place as "access denied".
        if (Directory.Exists(path))
        {
            throw new DataFolderException($"--reset-progress: {path} is a folder, not a settings file; move it away to start over");
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"--reset-progress: {path} cannot be removed ({e.Message.ReplaceLineEndings(" ")})", e);
        }
    }

    public void Dispose()
    {
        Settings.Save();
        _analytics.Dispose();
    }
}
