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

    public static void Register(World world, DesktopOptions options, ILogger log)
    {
        // Bad track files are logged and left out; the catalog falls back to a built-in track.
        var tracks = TrackCatalog.Load(log: log);
        new RaceScene(tracks, cars: options.BenchFrames is null ? null : BenchCars).Register(world);
        world.Scenes.Register(DesktopOptions.GalleryScene, GalleryScene.Build);
        world.Scenes.Register(DesktopOptions.ShowcaseScene, ShowcaseScene.Build);
    }
}
