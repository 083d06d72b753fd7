namespace TapRally.Game.Content;

/// <summary>The outcome of loading a track file: the track, or one line saying what is wrong and where.</summary>
public readonly struct TrackLoadResult
{
    private TrackLoadResult(TrackDefinition? track, string? error)
    {
        Track = track;
        Error = error;
    }

    public TrackDefinition? Track { get; }

    /// <summary>One line naming the file and the field, e.g. <c>tracks/oval.json: "roadWidth" must be positive</c>.</summary>
    public string? Error { get; }

    public bool Succeeded => Track is not null;

    public static TrackLoadResult Success(TrackDefinition track) => new(track, null);

    public static TrackLoadResult Failure(string error) => new(null, error);

    public override string ToString() => Error ?? Track!.Name;
}
