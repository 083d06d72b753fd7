using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

/// <summary>
/// Settles a ray against a sphere or a box shape without Jitter's general ray test where the
/// answer is plain: the ray starts inside (the shape is not hit), or it passes the shape by a
/// clear margin, or it reaches the shape only beyond the nearest hit so far. Anything closer
/// than the margin is left to Jitter, whose test then gives the distance and normal.
/// </summary>
/// <remarks>
/// The tree holds each shape in a box stretched along its motion, so a car's ground ray often
/// reaches the box of its own car's trigger shape without coming near the shape itself.
/// </remarks>
internal static class QuickRayTest
{
    /// <summary>Least margin in metres by which a ray must pass a shape to count as a miss.</summary>
    private const float MarginMetres = 0.01f;

    /// <summary>Margin as a share of the distances involved, well above the error of Jitter's ray test.</summary>
    private const float MarginShare = 1e-3f;

    /// <summary>Margin for a hit point as a share of its distance along the ray, some twenty times its rounding.</summary>
    private const float PointShare = 1e-6f;

    /// <summary>
    /// True when the ray (unit direction) surely does not hit the shape on a body at the given pose
    /// nearer than <paramref name="limit"/>; false when Jitter must decide, or for a shape that is
    /// neither a sphere nor a box. A ray that starts strictly inside the shape does not hit it.
    /// </summary>
    public static bool Spares(RigidBodyShape shape, in JQuaternion orientation, in JVector position, in JVector origin, in JVector direction, float limit)
    {
        // Boxes first: a car's trigger box is the shape most often tested, and its exact class is
        // told by a compare. No shape is both a box and a sphere.
        if (SphereBoxOverlap.TryGetBox(shape, out var half, out var translation, out var turn))
        {
            return SparesBox(half, translation, turn, orientation, position, origin, direction, limit);
        }

        if (shape is IColliderShape { SphereRadius: > 0f } sphere)
        {
            return SparesSphere(sphere, orientation, position, origin, direction, limit);
        }

        return false;
    }

    private static bool SparesSphere(IColliderShape sphere, in JQuaternion orientation, in JVector position, in JVector origin, in JVector direction, float limit)
    {
        var centre = position + JVector.Transform(sphere.SphereCentre, orientation);
        var radius = sphere.SphereRadius;
        var toCentre = centre - origin;
        var distanceSquared = toCentre.LengthSquared();
        if (distanceSquared < radius * radius)
        {
            return true;
        }

        // Outside: the ray meets the sphere no nearer than the distance to its surface, and
        // not at all when it passes the centre further off than the radius (with the margin).
        var distance = MathF.Sqrt(distanceSquared);
        var margin = MarginMetres + (MarginShare * (distance + radius));
        var along = JVector.Dot(toCentre, direction);
        var across = distanceSquared - (along * along);
        return distance - radius > limit + margin
            || along < -margin
            || across > (radius + margin) * (radius + margin);
    }

    private static bool SparesBox(
        in JVector half, in JVector translation, in JMatrix turn, in JQuaternion orientation, in JVector position, in JVector origin, in JVector direction, float limit)
    {
        // The ray in the box's own frame.
        var from = JVector.TransposedTransform(JVector.ConjugatedTransform(origin - position, orientation) - translation, turn);
        if (MathF.Abs(from.X) < half.X && MathF.Abs(from.Y) < half.Y && MathF.Abs(from.Z) < half.Z)
        {
            return true;
        }

        var way = JVector.TransposedTransform(JVector.ConjugatedTransform(direction, orientation), turn);
        var reach = MarginMetres + (MarginShare * (MathF.Max(MathF.Abs(from.X), MathF.Max(MathF.Abs(from.Y), MathF.Abs(from.Z))) + MathF.Max(half.X, MathF.Max(half.Y, half.Z))));
        var enter = 0f;
        var leave = float.PositiveInfinity;
        return !TriangleGrid.ClipAxis(from.X, way.X, -(half.X + reach), half.X + reach, ref enter, ref leave)
            || !TriangleGrid.ClipAxis(from.Y, way.Y, -(half.Y + reach), half.Y + reach, ref enter, ref leave)
            || !TriangleGrid.ClipAxis(from.Z, way.Z, -(half.Z + reach), half.Z + reach, ref enter, ref leave)
            || enter > limit + reach;
    }

    /// <summary>
    /// Whether a hit that Jitter's ray test reports lies within the box round the shape at the
    /// body's pose, as every point of the shape does. NOTE: on a ray that passes close by a
    /// turned box or a hull, that test can report a hit far beyond the shape (thousands to
    /// millions of metres along a ray of unlimited length); such a hit is not one.
    /// </summary>
    public static bool NearShape(RigidBodyShape shape, in JQuaternion orientation, in JVector position, in JVector point, float lambda)
    {
        shape.CalculateBoundingBox(orientation, position, out var box);
        var size = box.Max - box.Min;
        var margin = MarginMetres + (MarginShare * MathF.Max(size.X, MathF.Max(size.Y, size.Z))) + (PointShare * lambda);
        return point.X >= box.Min.X - margin && point.X <= box.Max.X + margin
            && point.Y >= box.Min.Y - margin && point.Y <= box.Max.Y + margin
            && point.Z >= box.Min.Z - margin && point.Z <= box.Max.Z + margin;
    }
}
