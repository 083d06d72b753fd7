/*
 * Keeps a sphere's radius and centre in object space and, given a placement, turns them into one
 * Jitter shape or into a volume and centroid, both from the same scaled radius and body-frame
 * centre.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    /// <summary>Radius in the object's units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            // NaN fails the comparison too; a rejected value throws before the assignment, so the
            // old radius stays and ShapeChanged is not called.
            _radius = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a sphere's radius must be positive");
            ShapeChanged();
        }
    }

    /// <summary>Centre in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapePlacement placement, List<RigidBodyShape> shapes)
    {
        var centre = placement.ToBody(_center);
        var radius = _radius * placement.MaxScale;
        // Offsets can cancel: unrotated at (0, 1, 0) with scale 2, a centre of (0, -0.5, 0) lands
        // on zero.
        if (centre == Vector3.Zero)
        {
            shapes.Add(new ColliderSphereShape(this, radius));
        }
        else
        {
            // No turn is needed: ToBody has already rotated the centre, and a sphere looks alike
            // from every side.
            shapes.Add(new ColliderTransformedShape(this, new SphereShape(radius), centre, JMatrix.Identity, radius));
        }
    }

    internal override bool TryGetVolume(in ShapePlacement placement, out float volume, out Vector3 centroid)
    {
        var radius = _radius * placement.MaxScale;
        // Radius 0.5 at scale (1, -3, 2) becomes 1.5, giving about 14.14.
        volume = 4f / 3f * MathF.PI * radius * radius * radius;
        centroid = placement.ToBody(_center);
        return true;
    }
}
