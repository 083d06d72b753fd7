using System.Numerics;
using TapRally.Engine;

namespace TapRally.Desktop.Scenes;

/// <summary>Moves its object around a circle in the ground plane (the gallery's trail emitter).</summary>
internal sealed class Orbit : Behaviour
{
    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 3f;

    /// <summary>Turns a second.</summary>
    public float Speed { get; set; } = 0.4f;

    protected internal override void Update()
    {
        var angle = World.Time.Time * Speed * MathF.Tau;
        Transform.Position = Centre + new Vector3(MathF.Cos(angle) * Radius, 0.4f, MathF.Sin(angle) * Radius);
    }
}
