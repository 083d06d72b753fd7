namespace TapRally.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world on its object's plane (x right, y up, facing −z), sized by the
/// sprite's pixels per unit and the object's scale, tinted by <see cref="Color"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint; its alpha is the opacity and is stored unclamped.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Among sprites, higher orders draw later (on top).</summary>
    public int SortingOrder { get; set; }
}
