/*
 * Checks the helpers that set opacity on texts, sprites, outlines, materials and plain colours,
 * and the one that recolours a trail. The fades must replace the alpha and leave red, green and
 * blue as they were, even for alphas outside 0 to 1. The trail helper instead builds a new
 * gradient whose alpha does not depend on the colour given.
 */
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;

namespace TapRally.Game.Tests.Effects;

public class OpacityHelperTests
{
    private readonly World _world = new();

    [Fact]
    public void A_fade_changes_only_the_alpha_and_stores_it_unclamped()
    {
        var text = _world.CreateUiObject("text").AddComponent<Text>();
        text.Color = new Color(1f, 0f, 0f, 1f);
        var sprite = _world.CreateObject("sprite").AddComponent<SpriteRenderer>();
        // Three different channel values make a swapped or altered channel visible.
        sprite.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        var outline = _world.CreateUiObject("outline").AddComponent<Outline>();
        var material = new Material("glow", new Color(0.4f, 0.5f, 0.6f, 1f));

        text.ToOpacity(0f);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), text.Color);
        text.ToOpacity(1f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), text.Color);

        sprite.ToOpacity(-0.05f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, -0.05f), sprite.Color);
        OpacityHelper.SetOutlineToOpacity(outline, 2f);
        Assert.Equal(new Color(0f, 0f, 0f, 2f), outline.EffectColor);
        material.ToOpacity(0.5f);
        Assert.Equal(new Color(0.4f, 0.5f, 0.6f, 0.5f), material.Color);

        var colour = new Color(0.1f, 0.2f, 0.3f, 0.9f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), colour.ToOpacity(0.25f));
        // For a plain colour the result is only returned, and the local keeps its 0.9. Callers
        // have to use the return value.
        Assert.Equal(0.9f, colour.A);
    }

    [Fact]
    public void A_trail_recoloured_is_solid_and_opaque_whatever_the_colour_alpha()
    {
        var trail = _world.CreateObject("trail").AddComponent<TrailRenderer>();
        var previous = trail.ColorGradient;

        trail.ToColor(new Color(1f, 0f, 0f, 0f));

        Assert.NotSame(previous, trail.ColorGradient);
        // The colour keys keep the alpha of 0 they were given, but Evaluate takes its alpha from
        // the separate alpha keys, both 1. That is why the middle of the trail comes out opaque.
        Assert.Equal([new GradientColorKey(new Color(1f, 0f, 0f, 0f), 0f), new GradientColorKey(new Color(1f, 0f, 0f, 0f), 1f)], trail.ColorGradient.ColorKeys);
        Assert.Equal([new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)], trail.ColorGradient.AlphaKeys);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), trail.ColorGradient.Evaluate(0.5f));
        Assert.Equal(new GradientAlphaKey(1f, 1f), OpacityHelperExtensionMethods.OpaqueGradientAlphaKey());
    }
}
