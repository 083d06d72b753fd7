using System.Numerics;
using TapRally.Engine;

namespace TapRally.Desktop.Scenes;

/// <summary>
/// Moves its object round a circle in the ground plane, counter-clockwise seen from above (the
/// gallery's trail emitter, the showcase's followed car), optionally facing along its way.
/// </summary>
internal sealed class Orbit : Behaviour
{
    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 3f;

    /// <summary>Height above the centre.</summary>
    public float Height { get; set; } = 0.4f;

    /// <summary>Turns a second.</summary>
    public float Speed { get; set; } = 0.4f;

    /// <summary>Turn the object to face along the circle.</summary>
    public bool FaceAlong { get; set; }

    protected internal override void Update()
    {
        var angle = World.Time.Time * Speed * MathF.Tau;
        Transform.Position = Centre + new Vector3(MathF.Cos(angle) * Radius, Height, MathF.Sin(angle) * Radius);
        if (FaceAlong)
        {
            Transform.Rotation = Rotation.LookRotation(new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)));
        }
    }
}
