namespace TapRally.Engine.Platform;

/// <summary>
/// The data folder cannot be found, made or written. The message is one line that names the folder
/// and the problem, fit to print as it stands before exiting with code 2.
/// </summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message)
        : base(message)
    {
    }

    public DataFolderException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
