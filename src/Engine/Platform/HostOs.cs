namespace TapRally.Engine.Platform;

/// <summary>The operating-system families whose data folder conventions differ.</summary>
public enum HostOs
{
    /// <summary>Linux and other Unix-like systems: the XDG base directory layout.</summary>
    Linux,
    Windows,
    MacOS,
}
