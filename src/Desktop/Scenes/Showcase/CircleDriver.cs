using System.Numerics;
using TapRally.Engine;

namespace TapRally.Desktop.Scenes.Showcase;

/// <summary>Drives its object round a circle in the ground plane, facing along its way (the follow helpers' target).</summary>
internal sealed class CircleDriver : Behaviour
{
    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 3f;

    /// <summary>Turns a second.</summary>
    public float Speed { get; set; } = 0.12f;

    protected internal override void Update()
    {
        var angle = World.Time.Time * Speed * MathF.Tau;
        Transform.Position = Centre + new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);

        // Counter-clockwise seen from above: the way ahead is (-sin, 0, cos).
        Transform.Rotation = Rotation.LookRotation(new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)));
    }
}
