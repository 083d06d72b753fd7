using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

/// <summary>
/// The collision hooks. In the broad phase, a trigger whose pair involves an awake dynamic body is
/// decided here by an overlap test and recorded, and the pair goes no further (no response).
/// Every contact Jitter finds then passes the narrow-phase hook before it acts: the remaining
/// trigger pairs are recorded and dropped; solid contacts go through Jitter's edge filter, then
/// get our fix for spheres on triangle meshes, and are recorded for the contact callbacks.
/// </summary>
/// <remarks>
/// <para>
/// The fix: a sphere rolling over a triangle mesh touches the triangle under it and, near a
/// shared edge, the neighbour beyond the edge. Jitter's edge filter turns the neighbour's normal
/// into the face normal, but leaves its points at the edge, a few centimetres ahead of the
/// sphere's lowest point. That push has a lever arm about the centre: it spins the sphere and,
/// through friction, lifts it; at 40 m/s a ball on a flat grid of 1 m cells was kicked up by
/// about 1 m/s. For a sphere against a triangle whose contact normal is (within
/// <see cref="FaceAlignment"/>) the face normal, the points are moved onto the line through the
/// sphere's centre along the normal, keeping the contact's depth. Every such push then goes
/// through the centre, as from one smooth surface: on the flat grid the ball no longer leaves
/// the surface at all. (Moving the points onto the face plane under the centre, with the depth
/// measured from that plane, fixes flat meshes too, but at a crease the extended plane lies
/// above or below the real surface and pushes too hard or too little.)
/// </para>
/// <para>
/// Why triggers are tested in the broad phase: a trigger needs only "do they overlap", but
/// Jitter's contact test computes the penetration, and for shapes deep inside each other (a
/// car's trigger box around its own ball, and the balls of the cars beside it) it runs an
/// expanding-polytope search of ~17 µs a pair; with 128 cars that was 11 ms a step. The boolean
/// overlap test costs a fraction of that. Pairs without an awake dynamic body are left to Jitter
/// as before, whatever it decides for them.
/// </para>
/// <para>
/// Likewise a rolling ball's box, inflated by its motion, overlaps the boxes of several road
/// triangles ahead and beside it that it does not touch; a closest-point test skips those
/// before Jitter's general contact search, which finds nothing for them at several times the cost.
/// </para>
/// </remarks>
internal sealed class ContactFilter(ContactTracker tracker) : INarrowPhaseFilter, IBroadPhaseFilter
{
    /// <summary>Cosine of the largest angle (about 5.7°) between contact normal and face normal that counts as a face contact.</summary>
    internal const float FaceAlignment = 0.995f;

    /// <summary>Gap beyond which a sphere and a mesh triangle are not handed to Jitter's contact test (generous: its tests are not exact to the millimetre).</summary>
    internal const float ClearMargin = 0.05f;

    private readonly TriangleEdgeCollisionFilter _edges = new();

    /// <summary>Applies the sphere fix (on; off only to show what it fixes).</summary>
    public bool FixSphereEdges { get; set; } = true;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB
            || shapeA is not IColliderShape a || shapeB is not IColliderShape b)
        {
            return true;
        }

        if (a.Collider.IsTrigger || b.Collider.IsTrigger)
        {
            return TestTrigger(shapeA, shapeB, a, b);
        }

        if (shapeA is TriangleShape triangleA && b.SphereRadius > 0f)
        {
            return !IsClearOf(triangleA, shapeB, b);
        }

        if (shapeB is TriangleShape triangleB && a.SphereRadius > 0f)
        {
            return !IsClearOf(triangleB, shapeA, a);
        }

        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
        {
            return false;
        }

        if (a.Collider.IsTrigger || b.Collider.IsTrigger)
        {
            if (penetration >= 0f)
            {
                tracker.Touch(a, b, pointA, pointB, normal, penetration, shapeA.RigidBody.Velocity, shapeB.RigidBody.Velocity, trigger: true);
            }

            return false;
        }

        if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }

        if (FixSphereEdges)
        {
            if (shapeA is TriangleShape triangleA && b.SphereRadius > 0f)
            {
                CentreOnSphere(triangleA, shapeB, b, triangleIsA: true, ref pointA, ref pointB, normal);
            }
            else if (shapeB is TriangleShape triangleB && a.SphereRadius > 0f)
            {
                CentreOnSphere(triangleB, shapeA, a, triangleIsA: false, ref pointA, ref pointB, normal);
            }
        }

        // Without continuous detection Jitter reports only overlaps; a negative depth would be a predicted contact.
        if (penetration >= 0f)
        {
            tracker.Touch(a, b, pointA, pointB, normal, penetration, shapeA.RigidBody.Velocity, shapeB.RigidBody.Velocity, trigger: false);
        }

        return true;
    }

    /// <summary>Decides a trigger pair with an awake dynamic body by a boolean overlap test; other trigger pairs go on to Jitter.</summary>
    private bool TestTrigger(RigidBodyShape shapeA, RigidBodyShape shapeB, IColliderShape a, IColliderShape b)
    {
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (!IsAwakeDynamic(bodyA) && !IsAwakeDynamic(bodyB))
        {
            return true;
        }

        if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
        {
            tracker.Touch(a, b, JVector.Zero, JVector.Zero, JVector.Zero, 0f, bodyA.Velocity, bodyB.Velocity, trigger: true);
        }

        return false;
    }

    /// <summary>
    /// True when the sphere is farther than <see cref="ClearMargin"/> from every point of the
    /// triangle: Jitter's test would find no contact (it reports only overlaps), so it is skipped.
    /// </summary>
    private static bool IsClearOf(TriangleShape triangle, RigidBodyShape sphereShape, IColliderShape sphere)
    {
        var body = sphereShape.RigidBody;
        var centre = body.Position + JVector.Transform(sphere.SphereCentre, body.Orientation);
        triangle.GetWorldVertices(out var va, out var vb, out var vc);
        var reach = sphere.SphereRadius + ClearMargin;
        return (ClosestOnTriangle(centre, va, vb, vc) - centre).LengthSquared() > reach * reach;
    }

    /// <summary>The point of triangle abc nearest to p (by the triangle's Voronoi regions).</summary>
    private static JVector ClosestOnTriangle(in JVector p, in JVector a, in JVector b, in JVector c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = JVector.Dot(ab, ap);
        var d2 = JVector.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        var d3 = JVector.Dot(ab, bp);
        var d4 = JVector.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        var d5 = JVector.Dot(ab, cp);
        var d6 = JVector.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        var denominator = 1f / (va + vb + vc);
        return a + (ab * (vb * denominator)) + (ac * (vc * denominator));
    }

    private static bool IsAwakeDynamic(Jitter2.Dynamics.RigidBody body) =>
        body.MotionType == Jitter2.Dynamics.MotionType.Dynamic && body.IsActive;

    /// <summary>
    /// Puts a sphere–triangle face contact on the line through the sphere's centre along the
    /// contact normal, keeping its depth. Jitter places the contact of a neighbouring triangle at
    /// the shared edge, ahead of the sphere: its push then has a lever arm about the centre,
    /// which spins and lifts a fast rolling sphere. Through the centre the push only holds the
    /// sphere up, as one smooth surface would.
    /// </summary>
    private static void CentreOnSphere(
        TriangleShape triangle,
        RigidBodyShape sphereShape,
        IColliderShape sphere,
        bool triangleIsA,
        ref JVector pointA,
        ref JVector pointB,
        in JVector normal)
    {
        triangle.GetWorldVertices(out var va, out var vb, out var vc);
        var face = JVector.Cross(vb - va, vc - va);
        var length = face.Length();
        if (length < 1e-12f)
        {
            return;
        }

        // The normal pushes shape B along it, so toward the sphere it is n when the triangle is A.
        var towardSphere = triangleIsA ? normal : -normal;
        if (JVector.Dot(towardSphere, face) < FaceAlignment * length)
        {
            return;
        }

        var body = sphereShape.RigidBody;
        var centre = body.Position + JVector.Transform(sphere.SphereCentre, body.Orientation);
        var depth = JVector.Dot(pointA - pointB, normal);
        var onSphere = centre - (towardSphere * sphere.SphereRadius);
        var onTriangle = onSphere + (towardSphere * depth);
        if (triangleIsA)
        {
            pointA = onTriangle;
            pointB = onSphere;
        }
        else
        {
            pointA = onSphere;
            pointB = onTriangle;
        }
    }
}
