namespace TapRally.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene in screen pixels; a top-level canvas covers the screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn in the scene as a flat panel placed by its transform (labels over cars).</summary>
    WorldSpace,
}
