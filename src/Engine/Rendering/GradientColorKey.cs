namespace TapRally.Engine.Rendering;

/// <summary>A colour at a time in [0, 1] of a <see cref="Gradient"/>; only its red, green and blue are used.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
