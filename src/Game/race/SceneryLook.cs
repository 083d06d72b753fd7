using Keldra.GameManagement;
using TapRally.Engine;

/// <summary>One look of the race scene: the sky, the sunlight, the ambient light and a tint over the ground.</summary>
public class SceneryLook : DesignSetting
{
    /// <summary>The camera's background.</summary>
    public Color skyColor = Color.FromBytes(150, 200, 240);

    /// <summary>The sun's colour.</summary>
    public Color sunColor = Color.White;

    /// <summary>Light every lit surface gets regardless of direction.</summary>
    public Color ambientColor = new(0.45f, 0.47f, 0.52f, 1f);

    /// <summary>Multiplies the track's own ground colour.</summary>
    public Color groundTint = Color.White;
}
