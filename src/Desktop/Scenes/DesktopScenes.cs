using TapRally.Desktop.Cli;
using TapRally.Engine;

namespace TapRally.Desktop.Scenes;

/// <summary>The scenes the desktop can show: the race (by default) and the gallery of everything the renderer draws.</summary>
internal static class DesktopScenes
{
    public static void Register(World world, DesktopOptions options)
    {
        _ = options;

        // NOTE: the race registers itself here once the game has one; until then "race" is the
        // track preview, so the default start shows the cars, the track and the wheel.
        world.Scenes.Register(DesktopOptions.RaceScene, RacePreviewScene.Build);
        world.Scenes.Register(DesktopOptions.GalleryScene, GalleryScene.Build);
    }
}
