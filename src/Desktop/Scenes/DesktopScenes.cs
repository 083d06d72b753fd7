using TapRally.Desktop.Cli;
using TapRally.Engine;

namespace TapRally.Desktop.Scenes;

/// <summary>The scenes the desktop can show: the race (by default) and the gallery of everything the renderer draws.</summary>
internal static class DesktopScenes
{
    public static void Register(World world, DesktopOptions options)
    {
        _ = options;
        world.Scenes.Register(DesktopOptions.RaceScene, static _ => { });
        world.Scenes.Register(DesktopOptions.GalleryScene, static _ => { });
    }
}
