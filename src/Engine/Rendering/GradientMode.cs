namespace TapRally.Engine.Rendering;

/// <summary>How a <see cref="Gradient"/> goes from one key to the next.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,

    /// <summary>Each key holds until the time of the next key.</summary>
    Fixed,
}
