using System.Numerics;

namespace TapRally.Engine.Rendering;

/// <summary>A light of the scene; a directional light shines along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Shadows from this light, where the renderer draws them.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The direction the light travels in world space (the object's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;
}
