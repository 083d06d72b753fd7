using System.Numerics;
using Microsoft.Extensions.Logging;
using TapRally.Engine.Splines;

namespace TapRally.Game.Content;

/// <summary>
/// The tracks of the game: every track file in a folder, in file-name order, split into warm-up
/// and normal tracks. A bad file is left out with one log line naming the file and the field;
/// if no normal track is left, a built-in oval stands in so the game can still race.
/// </summary>
public sealed class TrackCatalog
{
    private readonly Dictionary<TrackDefinition, TrackGeometry> _geometry = [];

    private TrackCatalog(List<TrackDefinition> warmUp, List<TrackDefinition> normal, List<string> errors, int fromFiles)
    {
        WarmUp = warmUp;
        Normal = normal;
        Errors = errors;
        TracksFromFiles = fromFiles;
    }

    /// <summary>The error line that says the built-in oval stands in for the normal tracks.</summary>
    public const string BuiltInOvalLine = "tracks: no normal track could be loaded; racing the built-in oval";

    /// <summary>The folder the game's track files are copied to beside the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "tracks");

    /// <summary>Warm-up tracks in file-name order.</summary>
    public IReadOnlyList<TrackDefinition> WarmUp { get; }

    /// <summary>Normal tracks in file-name order; never empty.</summary>
    public IReadOnlyList<TrackDefinition> Normal { get; }

    /// <summary>One line per file that was left out (and for a missing folder or the stand-in oval).</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>How many of the tracks came from files (the stand-in oval does not).</summary>
    public int TracksFromFiles { get; }

    /// <summary>Loads every "*.json" in <paramref name="directory"/> (default <see cref="DefaultDirectory"/>).</summary>
    public static TrackCatalog Load(string? directory = null, ILogger? log = null)
    {
        directory ??= DefaultDirectory;
        var warmUp = new List<TrackDefinition>();
        var normal = new List<TrackDefinition>();
        var errors = new List<string>();
        string[] files;
        try
        {
            files = Directory.GetFiles(directory, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            files = [];
            errors.Add($"tracks: cannot list the folder {directory} ({e.Message})");
        }

        Array.Sort(files, static (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        foreach (var file in files)
        {
            var result = TrackFile.Load(file);
            if (result.Track is { } track)
            {
                (track.WarmUp ? warmUp : normal).Add(track);
            }
            else
            {
                errors.Add(result.Error!);
            }
        }

        var fromFiles = warmUp.Count + normal.Count;
        if (normal.Count == 0)
        {
            normal.Add(BuiltInOval());
            errors.Add(BuiltInOvalLine);
        }

        foreach (var error in errors)
        {
            log?.LogWarning("{Error}", error);
        }

        return new TrackCatalog(warmUp, normal, errors, fromFiles);
    }

    /// <summary>A plain 500 m oval, raced when no track file can be loaded.</summary>
    public static TrackDefinition BuiltInOval()
    {
        // Two 80 m straights joined by half circles of 50 m radius: 160 + 100π ≈ 474 m.
        var points = new List<SplinePoint>();
        for (var z = 0; z < 80; z += 20)
        {
            points.Add(new SplinePoint(new Vector3(0f, 0f, z), Vector3.UnitY, 12f));
        }

        for (var i = 0; i < 8; i++)
        {
            var angle = Math.PI * i / 8.0;
            points.Add(new SplinePoint(new Vector3((float)(50.0 - (50.0 * Math.Cos(angle))), 0f, (float)(80.0 + (50.0 * Math.Sin(angle)))), Vector3.UnitY, 12f));
        }

        for (var z = 80; z > 0; z -= 20)
        {
            points.Add(new SplinePoint(new Vector3(100f, 0f, z), Vector3.UnitY, 12f));
        }

        for (var i = 0; i < 8; i++)
        {
            var angle = Math.PI * i / 8.0;
            points.Add(new SplinePoint(new Vector3((float)(50.0 + (50.0 * Math.Cos(angle))), 0f, (float)(-50.0 * Math.Sin(angle))), Vector3.UnitY, 12f));
        }

        return new TrackDefinition
        {
            Name = "oval",
            Source = "built-in",
            Points = [.. points],
            RoadWidth = 12f,
            TrackStartPercent = 0.0,
            TrackFinishPercent = 0.95,
            NumberOfVehiclesInRace = 5,
            MinBotAcceleration = 24f,
            MaxBotAcceleration = 30f,
        };
    }

    /// <summary>The track's meshes and materials, built on first use and kept.</summary>
    public TrackGeometry GetGeometry(TrackDefinition track)
    {
        if (!_geometry.TryGetValue(track, out var geometry))
        {
            geometry = TrackGeometry.Build(track);
            _geometry[track] = geometry;
        }

        return geometry;
    }
}
