using Microsoft.Extensions.Logging;
using Raylib_cs;
using TapRally.Engine;
using Color = Raylib_cs.Color;

namespace TapRally.Desktop.Rendering;

/// <summary>Draws a world's scene: cameras and what they see, then the canvas. It only reads the scene.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly ILogger _log;

    public SceneRenderer(ILogger logger)
    {
        _log = logger;
        Fonts = new FontLibrary(logger);
    }

    public FontLibrary Fonts { get; }

    public void Draw(World world)
    {
        _ = world;
        _ = _log;
        Raylib.ClearBackground(new Color(110, 170, 220, 255));
    }

    public void Dispose() => Fonts.Dispose();
}
