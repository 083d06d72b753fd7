using System.Numerics;

namespace TapRally.Engine.UI;

/// <summary>Draws the graphic on the same object again behind itself, offset in four diagonal directions, in <see cref="EffectColor"/>.</summary>
public sealed class Outline : Behaviour
{
    /// <summary>Colour of the outline; its alpha is stored unclamped.</summary>
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the outline copies in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>The outline's alpha is also multiplied by the graphic's drawn alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;
}
