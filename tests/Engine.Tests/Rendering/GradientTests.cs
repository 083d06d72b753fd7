/*
 * Checks how a gradient turns a time into a colour, in blended and in fixed mode. Colour keys and
 * alpha keys are separate lists with their own times.
 */
using TapRally.Engine.Rendering;

namespace TapRally.Engine.Tests.Rendering;

public sealed class GradientTests
{
    /// <summary>
    /// At 0.25, colour is a quarter of the way from red to blue, while alpha is halfway along its
    /// own span from 0 to 0.5, giving 0.5. Times outside 0 to 1 give the end values.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0f, 0.25f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(0.75f, 0.25f, 0f, 0.75f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(3f, 0f, 0f, 1f, 0f)]
    public void Colour_and_alpha_keys_blend_separately_and_hold_beyond_the_ends(float time, float r, float g, float b, float a)
    {
        var gradient = new Gradient();

        // Given out of order: the gradient sorts its keys.
        gradient.SetKeys([new(Color.Blue, 1f), new(Color.Red, 0f)], [new(0f, 0.5f), new(1f, 0f)]);

        var c = gradient.Evaluate(time);
        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
    }

    [Fact]
    public void A_fixed_gradient_holds_each_key_until_the_next()
    {
        var gradient = new Gradient { Mode = GradientMode.Fixed };
        gradient.SetKeys([new(Color.Red, 0f), new(Color.Green, 0.5f), new(Color.Blue, 1f)], [new(1f, 0f)]);

        // A key takes effect exactly at its own time: 0.49 is still red and 0.5 is already green.
        Assert.Equal(Color.Red, gradient.Evaluate(0.49f));
        Assert.Equal(Color.Green, gradient.Evaluate(0.5f));
        Assert.Equal(Color.Green, gradient.Evaluate(0.99f));
        Assert.Equal(Color.Blue, gradient.Evaluate(1f));
    }

    [Fact]
    public void A_new_gradient_is_opaque_white_and_keys_are_copied_in_and_out()
    {
        var gradient = new Gradient();
        Assert.Equal(Color.White, gradient.Evaluate(0.3f));

        GradientColorKey[] keys = [new(Color.Red, 0f), new(Color.Red, 1f)];
        gradient.ColorKeys = keys;
        // Changes the caller's array after it was set, then the array the getter returned. If
        // either were shared with the gradient, one end would turn blue.
        keys[0] = new(Color.Blue, 0f);
        gradient.ColorKeys[1] = new(Color.Blue, 1f);

        Assert.Equal(Color.Red, gradient.Evaluate(0f));
        Assert.Equal(Color.Red, gradient.Evaluate(1f));
    }
}
