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
/// </remarks>
internal sealed class ContactFilter(ContactTracker tracker) : INarrowPhaseFilter, IBroadPhaseFilter
{
    /// <summary>Cosine of the largest angle (about 5.7°) between contact normal and face normal that counts as a face contact.</summary>
    internal const float FaceAlignment = 0.995f;

    private readonly TriangleEdgeCollisionFilter _edges = new();

    /// <summary>Applies the sphere fix (on; off only to show what it fixes).</summary>
    public bool FixSphereEdges { get; set; } = true;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB
            || shapeA is not IColliderShape a || shapeB is not IColliderShape b
            || !(a.Collider.IsTrigger || b.Collider.IsTrigger))
        {
            return true;
        }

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
