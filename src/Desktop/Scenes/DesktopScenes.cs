using Microsoft.Extensions.Logging;
using TapRally.Desktop.Cli;
using TapRally.Desktop.Scenes.Showcase;
using TapRally.Engine;
using TapRally.Game.Content;

namespace TapRally.Desktop.Scenes;

/// <summary>The scenes the desktop can show: the race (by default), the gallery of everything the renderer draws, and the showcase of the game library.</summary>
internal static class DesktopScenes
{
    /// <summary>Cars in the race that <c>--bench-frames</c> measures, whatever the track asks for.</summary>
    public const int BenchCars = 8;

    public static void Register(World world, DesktopOptions options, TrackCatalog tracks)
    {
        new RaceScene(tracks, cars: options.BenchFrames is null ? null : BenchCars).Register(world);
        world.Scenes.Register(DesktopOptions.GalleryScene, GalleryScene.Build);
        world.Scenes.Register(DesktopOptions.ShowcaseScene, ShowcaseScene.Build);
    }

    /// <summary>
    /// The tracks to race: the shipped ones, or with <c>--tracks</c> those in the folder given. A bad
    /// file is left out with one logged line naming the file and the field (the shipped set falls
    /// back to a built-in track). A <c>--tracks</c> folder that is missing or has no track to race
    /// gets one line on <paramref name="error"/> and null.
    /// </summary>
    public static TrackCatalog? LoadTracks(DesktopOptions options, ILogger log, TextWriter error)
    {
        if (options.TracksDir is not { } folder)
        {
            return TrackCatalog.Load(log: log);
        }

        if (!Directory.Exists(folder))
        {
            error.WriteLine(File.Exists(folder)
                ? $"--tracks {folder}: a file, not a folder; give the folder that holds the track files"
                : $"--tracks {folder}: no such folder");
            return null;
        }

        var tracks = TrackCatalog.Load(folder);
        if (tracks.TracksFromFiles == 0)
        {
            foreach (var line in tracks.Errors.Where(e => e != TrackCatalog.BuiltInOvalLine))
            {
                error.WriteLine(line);
            }

            error.WriteLine($"--tracks {folder}: no track in it can be raced (it needs *.json track files; each one left out is named above)");
            return null;
        }

        foreach (var line in tracks.Errors)
        {
            log.LogWarning("{Error}", line);
        }

        return tracks;
    }
}
