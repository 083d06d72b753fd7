using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;

namespace Keldra.Tools;

/// <summary>
/// Fades that change only the alpha of a drawable thing's colour, red, green and blue left as they
/// are, and a solid recolouring of a trail. Opacities are stored unclamped (a fade may pass 1 or
/// dip below 0); none of the operations checks its target.
/// </summary>
public static class OpacityHelperExtensionMethods
{
    /// <summary>The sprite's colour with alpha <paramref name="opacity"/>.</summary>
    public static void ToOpacity(this SpriteRenderer spriteRenderer, float opacity) =>
        spriteRenderer.Color = spriteRenderer.Color.ToOpacity(opacity);

    /// <summary>The text's colour with alpha <paramref name="opacity"/>.</summary>
    public static void ToOpacity(this Text text, float opacity) => text.Color = text.Color.ToOpacity(opacity);

    /// <summary>The image's colour with alpha <paramref name="opacity"/>.</summary>
    public static void ToOpacity(this Image image, float opacity) => image.Color = image.Color.ToOpacity(opacity);

    /// <summary>The outline's effect colour with alpha <paramref name="opacity"/>.</summary>
    public static void ToOpacity(this Outline outline, float opacity) =>
        outline.EffectColor = outline.EffectColor.ToOpacity(opacity);

    /// <summary>The material's main colour with alpha <paramref name="opacity"/>.</summary>
    public static void ToOpacity(this Material mat, float opacity) => mat.Color = mat.Color.ToOpacity(opacity);

    /// <summary><paramref name="color"/> with alpha <paramref name="opacity"/>; the value passed in is not changed.</summary>
    public static Color ToOpacity(this Color color, float opacity) => color.WithAlpha(opacity);

    /// <summary>
    /// Replaces the trail's colour gradient by a new, fully opaque one of <paramref name="color"/>'s
    /// red, green and blue along its whole length (the colour's own alpha is not used). Allocates a
    /// gradient and its keys: for occasional recolouring, not every frame.
    /// </summary>
    public static void ToColor(this TrailRenderer trail, Color color)
    {
        var gradient = new Gradient();
        gradient.SetKeys(
            [new GradientColorKey(color, 0f), new GradientColorKey(color, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        trail.ColorGradient = gradient;
    }

    /// <summary>The alpha key of a fully opaque gradient end: alpha 1 at time 1.</summary>
    public static GradientAlphaKey OpaqueGradientAlphaKey() => new(1f, 1f);
}
