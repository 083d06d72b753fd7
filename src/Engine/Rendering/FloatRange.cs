namespace TapRally.Engine.Rendering;

/// <summary>A value drawn uniformly from [<see cref="Min"/>, <see cref="Max"/>]; a constant when both are equal.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>One draw; takes a random number only when the range is not a constant, so constants do not shift later draws.</summary>
    public float Sample(WorldRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
