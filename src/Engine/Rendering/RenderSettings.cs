namespace TapRally.Engine.Rendering;

/// <summary>
/// Scene-wide look of the 3D view: the ambient light that reaches every surface and a linear
/// distance fog. The renderer takes the first enabled one in the scene; without one it uses
/// these defaults with the fog off.
/// </summary>
public sealed class RenderSettings : Behaviour
{
    /// <summary>Light every lit surface gets regardless of direction.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f, 1f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.7f, 0.8f, 0.9f, 1f);

    /// <summary>Distance from the camera in world units where the fog begins.</summary>
    public float FogStartDistance { get; set; } = 40f;

    /// <summary>Distance from the camera in world units where the fog hides everything.</summary>
    public float FogEndDistance { get; set; } = 200f;
}
