namespace TapRally.Engine.Platform;

/// <summary>
/// What finding the data folder reads from the host: the operating-system family, environment
/// variables and the home folder. Tests make their own, so they never touch the process environment.
/// </summary>
public sealed class HostEnvironment
{
    private readonly Func<string, string?> _getVariable;

    public HostEnvironment(HostOs os, Func<string, string?> getVariable, string? homeFolder)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        Os = os;
        _getVariable = getVariable;
        HomeFolder = string.IsNullOrEmpty(homeFolder) ? null : homeFolder;
    }

    public HostOs Os { get; }

    /// <summary>The user's home folder, or null when the host has none.</summary>
    public string? HomeFolder { get; }

    /// <summary>The value of an environment variable; null or empty when it is not set.</summary>
    public string? GetVariable(string name) => _getVariable(name);

    /// <summary>The environment of this process.</summary>
    public static HostEnvironment FromProcess()
    {
        var os = OperatingSystem.IsWindows() ? HostOs.Windows
            : OperatingSystem.IsMacOS() ? HostOs.MacOS
            : HostOs.Linux;
        return new HostEnvironment(os, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }
}
