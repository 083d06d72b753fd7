using TapRally.Engine.Routines;
using TapRally.Engine.UI;

namespace Keldra.Effects;

/// <summary>The fade-out of the two countdowns: one picture or text losing opacity at a steady rate.</summary>
internal static class GraphicFade
{
    /// <summary>
    /// Builds a routine that, from its first step, lowers <paramref name="graphic"/>'s alpha by frame
    /// time × <paramref name="alphaPerSecond"/> each frame until it is 0 or below (it may end slightly
    /// below). The colour is read once, at the first step.
    /// </summary>
    public static IEnumerator<Wait> FadeOut(Graphic graphic, float alphaPerSecond)
    {
        var time = graphic.World.Time;
        var color = graphic.Color;
        while (color.A > 0f)
        {
            color = color.WithAlpha(color.A - (time.DeltaTime * alphaPerSecond));
            graphic.Color = color;
            yield return Wait.NextPass;
        }
    }
}
