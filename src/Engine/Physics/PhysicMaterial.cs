namespace TapRally.Engine.Physics;

/// <summary>
/// Surface values of a collider: a name game code can test ("dirt", "asphalt"), a friction
/// coefficient and a bounciness. A body built from several colliders takes the material of its
/// first solid collider. The values are read when a collider's shape is built; assign the
/// material again after changing them.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>Friction of a collider that has no material.</summary>
    public const float DefaultFriction = 0.6f;

    private float _friction = DefaultFriction;
    private float _bounciness;

    public PhysicMaterial(string name = "material")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Coefficient of sliding friction, 0 (ice) upward.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "friction cannot be negative");
    }

    /// <summary>Restitution from 0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), "bounciness is 0 to 1");
    }

    public override string ToString() => Name;
}
