namespace TapRally.Engine.Platform;

/// <summary>
/// The user's data folder for TapRally, where stored settings and analytics live. An explicit
/// folder (the desktop's <c>--data-dir</c>, for tests and tools) wins; otherwise the platform's
/// own place: <c>$XDG_DATA_HOME/taprally</c> or <c>~/.local/share/taprally</c> on Linux,
/// <c>%APPDATA%\TapRally</c> on Windows, <c>~/Library/Application Support/TapRally</c> on macOS.
/// </summary>
public sealed class DataFolder
{
    private const string WriteCheckFileName = ".write-check";

    private DataFolder(string fullPath) => FullPath = fullPath;

    /// <summary>The folder's absolute path.</summary>
    public string FullPath { get; }

    /// <summary>The path of a file in the folder.</summary>
    public string PathOf(string fileName) => Path.Combine(FullPath, fileName);

    /// <summary>Finds the folder, makes it when it is missing and checks that a file can be written in it.</summary>
    /// <exception cref="DataFolderException">The folder cannot be found, made or written.</exception>
    public static DataFolder Open(string? overridePath, HostEnvironment host)
    {
        var path = Resolve(overridePath, host);
        Prepare(path);
        return new DataFolder(path);
    }

    /// <summary>Where the folder is, without touching the disk.</summary>
    /// <exception cref="DataFolderException">There is no way to place it (an empty override, no home folder).</exception>
    public static string Resolve(string? overridePath, HostEnvironment host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (overridePath is not null)
        {
            if (string.IsNullOrWhiteSpace(overridePath))
            {
                throw new DataFolderException("data folder: the folder given is empty");
            }

            return FullPathOf(overridePath);
        }

        switch (host.Os)
        {
            case HostOs.Windows:
                var appData = host.GetVariable("APPDATA");
                if (string.IsNullOrEmpty(appData))
                {
                    throw new DataFolderException("data folder: APPDATA is not set; give a folder with --data-dir");
                }

                return Path.Combine(appData, "TapRally");

            case HostOs.MacOS:
                return Path.Combine(Home(host), "Library", "Application Support", "TapRally");

            default:
                // NOTE: the XDG layout says a relative XDG_DATA_HOME is invalid and must be ignored.
                var dataHome = host.GetVariable("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
                {
                    return Path.Combine(dataHome, "taprally");
                }

                return Path.Combine(Home(host), ".local", "share", "taprally");
        }
    }

    private static string Home(HostEnvironment host) =>
        host.HomeFolder ?? throw new DataFolderException("data folder: the home folder is unknown (HOME is not set); give a folder with --data-dir");

    private static string FullPathOf(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"data folder {path}: not a usable path ({OneLine(e.Message)})", e);
        }
    }

    private static void Prepare(string path)
    {
        if (File.Exists(path))
        {
            throw new DataFolderException($"data folder {path}: is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"data folder {path}: cannot be made ({OneLine(e.Message)})", e);
        }

        try
        {
            using var probe = new FileStream(Path.Combine(path, WriteCheckFileName), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
            probe.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"data folder {path}: cannot be written ({OneLine(e.Message)})", e);
        }
    }

    internal static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
