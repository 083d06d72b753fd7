using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TapRally.Engine.Physics;

/// <summary>
/// Base of the physics shapes bound to a scene object. A collider on an object with a
/// <see cref="Rigidbody"/> (or below one, with no body of its own in between) moves with that body;
/// any other collider is static. It takes part in the simulation while it is enabled on an active
/// object, and its contacts (<see cref="Behaviour.OnCollisionEnter"/> and the others) go to the
/// behaviours of its object and of its body's object.
/// </summary>
/// <remarks>
/// The collider's placement below its body, its scale and its mesh are read when its shape is
/// built: when it is enabled, when one of its settings changes, and when its body changes. Moving
/// a static collider's object is followed every physics step.
/// </remarks>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicMaterial? _sharedMaterial;

    /// <summary>A trigger reports contacts without a collision response.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                if (Registered)
                {
                    World.Physics.OnTriggerChanged(this);
                }
            }
        }
    }

    /// <summary>Surface material; null means friction <see cref="PhysicMaterial.DefaultFriction"/> and no bounce.</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null while it is static or not simulated.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>The body it is built into while it takes part in the simulation.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Between its enabling and its disabling.</summary>
    internal bool Registered { get; set; }

    /// <summary>The colliders this one passes through without contacts (see <see cref="PhysicsWorld.IgnoreCollision"/>); null while none.</summary>
    internal List<Collider>? Ignored { get; set; }

    /// <summary>Whether this collider and <paramref name="other"/> pass through each other.</summary>
    internal bool Ignores(Collider other) => Ignored is { } ignored && ignored.Contains(other);

    /// <summary>False for colliders the simulation does not build a shape for (wheels).</summary>
    internal virtual bool HasShape => true;

    /// <summary>Adds this collider's Jitter shapes, placed in the body frame.</summary>
    internal abstract void BuildShapes(in ShapePlacement placement, List<RigidBodyShape> shapes);

    /// <summary>Volume and centroid in the body frame, for the body's centre of mass; false when it has none.</summary>
    internal abstract bool TryGetVolume(in ShapePlacement placement, out float volume, out Vector3 centroid);

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>Marks the shape for a rebuild before the next physics step or query.</summary>
    protected void ShapeChanged()
    {
        if (Registered)
        {
            World.Physics.MarkDirty(this);
        }
    }
}
