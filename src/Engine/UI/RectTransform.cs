using System.Numerics;

namespace TapRally.Engine.UI;

/// <summary>
/// The placement of a user-interface element on the screen-space canvas: anchors and pivot are
/// fractions of the parent rectangle, sizes and positions are in screen pixels with the origin at
/// the bottom left.
/// </summary>
public sealed class RectTransform : Transform
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at its position, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in pixels beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset in pixels from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }
}
