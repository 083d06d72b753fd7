namespace TapRally.Engine.Physics;

/// <summary>Base of the physics shapes bound to a scene object.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts without a collision response.</summary>
    public bool IsTrigger { get; set; }
}
