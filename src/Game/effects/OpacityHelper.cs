/*
 * Forwards each call to the extension method for that component type, so opacities stay unclamped
 * and targets unchecked here too.
 */
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;

namespace Keldra.Tools;

/// <summary>The opacity operations of <see cref="OpacityHelperExtensionMethods"/> as plain static calls on a component type.</summary>
public sealed class OpacityHelper : Behaviour
{
    public static void SetSpriteToOpacity(SpriteRenderer spriteRenderer, float opacity) => spriteRenderer.ToOpacity(opacity);

    public static void SetTextToOpacity(Text text, float opacity) => text.ToOpacity(opacity);

    public static void SetImageToOpacity(Image image, float opacity) => image.ToOpacity(opacity);

    public static void SetOutlineToOpacity(Outline outline, float opacity) => outline.ToOpacity(opacity);

    /// <summary>
    /// Unlike the opacity calls, this replaces the trail's whole gradient with an opaque one and
    /// ignores the alpha of color.
    /// </summary>
    public static void SetTrailToColor(TrailRenderer trail, Color color) => trail.ToColor(color);
}
