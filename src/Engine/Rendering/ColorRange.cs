namespace TapRally.Engine.Rendering;

/// <summary>A colour drawn as a uniform blend between <see cref="Min"/> and <see cref="Max"/>; a constant when both are equal.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Sample(WorldRandom random) => Min == Max ? Min : Color.Lerp(Min, Max, random.Value);
}
