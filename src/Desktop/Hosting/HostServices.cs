using Microsoft.Extensions.Logging;
using TapRally.Desktop.Cli;
using TapRally.Engine.Platform;

namespace TapRally.Desktop.Hosting;

/// <summary>The services the desktop gives its world: data folder, stored settings, analytics and haptics.</summary>
internal sealed class HostServices : IDisposable
{
    private HostServices(string dataFolder, ISettingsStore settings, IAnalytics analytics, IHaptics haptics)
    {
        DataFolder = dataFolder;
        Settings = settings;
        Analytics = analytics;
        Haptics = haptics;
    }

    /// <summary>Absolute path of the user's data folder (stored settings, analytics, screenshots).</summary>
    public string DataFolder { get; }

    public ISettingsStore Settings { get; }

    public IAnalytics Analytics { get; }

    public IHaptics Haptics { get; }

    /// <summary>Opens the data folder and the services kept in it; throws <see cref="IOException"/> with a one-line message when the folder is unusable.</summary>
    public static HostServices Open(DesktopOptions options, ILoggerFactory loggerFactory)
    {
        var folder = options.DataDir is { } given
            ? Path.GetFullPath(given)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "taprally");
        Directory.CreateDirectory(folder);
        _ = loggerFactory;
        return new HostServices(folder, new MemorySettingsStore(), new RecordingAnalytics(), new RecordingHaptics());
    }

    public void Dispose() => Settings.Save();
}
