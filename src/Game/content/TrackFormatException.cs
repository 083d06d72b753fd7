namespace TapRally.Game.Content;

/// <summary>A track file's first fault, as the one line a user reads (file and field included).</summary>
public sealed class TrackFormatException : Exception
{
    public TrackFormatException(string message)
        : base(message)
    {
    }

    public TrackFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public TrackFormatException()
    {
    }
}
