namespace TapRally.Engine;

/// <summary>The size of the screen (or window) in pixels; set by the host each frame.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;
}
