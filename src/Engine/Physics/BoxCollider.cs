/*
 * Turns an edge size and a centre into a Jitter box shape, and into a volume and centroid for the
 * body's centre of mass. Both results use the same scaled edges and the same mapped centre, so
 * shape and mass agree. Changing either setting on a registered collider marks its shape for
 * rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

/// <summary>A box along the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    /// <summary>Edge lengths in the object's units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            // NaN fails these comparisons too; a throw leaves the old size and marks nothing.
            _size = value is { X: > 0f, Y: > 0f, Z: > 0f } ? value : throw new ArgumentOutOfRangeException(nameof(value), "a box's edges must be positive");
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
        JVector size = WorldSize(placement);
        // A plain box can hold neither offset nor turn, so any other placement needs the
        // transformed shape.
        if (centre == Vector3.Zero && placement.IsIdentityRotation)
        {
            shapes.Add(new ColliderBoxShape(this, size));
        }
        else
        {
            var turn = JMatrix.CreateFromQuaternion(placement.Rotation);
            shapes.Add(new ColliderTransformedShape(this, new BoxShape(size), centre, turn, 0f));
        }
    }

    internal override bool TryGetVolume(in ShapePlacement placement, out float volume, out Vector3 centroid)
    {
        var size = WorldSize(placement);
        volume = size.X * size.Y * size.Z;
        centroid = placement.ToBody(_center);
        return true;
    }

    /// <summary>
    /// Abs keeps edges positive under mirroring: size 3 at scale -2 gives 6.
    /// </summary>
    private Vector3 WorldSize(in ShapePlacement placement) => _size * Vector3.Abs(placement.Scale);
}
