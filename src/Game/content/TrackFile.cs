namespace TapRally.Game.Content;

/// <summary>
/// Reads track files (JSON). Every field is checked; the first fault found comes back as one
/// line naming the file and the field, e.g. <c>tracks/oval.json: "roadWidth" must be positive</c>.
/// Loading never throws for a bad or unreadable file.
/// </summary>
/// <remarks>
/// The format, in metres and whole-track percents:
/// <code>
/// {
///   "name": "meadow",                 // letters, digits, spaces, '-' or '_'; 1 to 32 of them
///   "warmUp": true,                   // optional: a gentle track for the first levels
///   "roadWidth": 12,                  // asphalt between the kerbs, where a point gives no width
///   "kerbWidth": 0.8,                 // optional, default 0.8
///   "shoulderWidth": 3,               // optional, default 3: flat dirt beyond each kerb
///   "trackStartPercent": 0,           // in [0, 1): progress 0; the cars stand from percent 0 on
///   "trackFinishPercent": 0.97,       // above the start, below 1: the finish line, at least 100 m
///                                     // after the start and 20 m before it (round the loop)
///   "numberOfVehiclesInRace": 5,      // 1 to 16, the player's car included; the row (9 m a car)
///                                     // must end before the middle of the race
///   "minBotAcceleration": 26,         // zero or more
///   "maxBotAcceleration": 31,         // at least the minimum
///   "colours": { "asphalt": "#4a4c52", "kerb": "#d23c32", "dirt": "#9a784f", "ground": "#6f9e4c" },
///   "points": [                       // the closed centre line, at least 4 points, 1 m apart or more,
///                                     // 100 m to 5 km round, no slope steeper than 30 degrees
///     { "position": [0, 0, 0], "width": 14, "up": [0.1, 1, 0] }   // width and up optional
///   ],
///   "props": [                        // optional
///     { "kind": "cone", "percent": 0.2, "offset": 7.5 },           // cone, barrel: on the road or shoulder
///     { "kind": "water", "percent": 0.5, "offset": -40, "size": [30, 18] }
///   ]
/// }
/// </code>
/// Comments and trailing commas are accepted; unknown or repeated fields are faults, so that a
/// misspelt optional field does not pass unnoticed.
/// </remarks>
public static class TrackFile
{
    /// <summary>Loads <paramref name="path"/>; errors name it as <paramref name="displayName"/> (default "tracks/&lt;file name&gt;").</summary>
    public static TrackLoadResult Load(string path, string? displayName = null)
    {
        displayName ??= "tracks/" + Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return TrackLoadResult.Failure($"{displayName}: cannot be read ({e.Message})");
        }

        return Parse(json, displayName);
    }

    /// <summary>Reads a track from JSON text; errors name it as <paramref name="displayName"/>.</summary>
    public static TrackLoadResult Parse(string json, string displayName)
    {
        try
        {
            return TrackLoadResult.Success(new TrackReader(displayName).Read(json));
        }
        catch (TrackFormatException e)
        {
            return TrackLoadResult.Failure(e.Message);
        }
    }
}
