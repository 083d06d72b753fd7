using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

/// <summary>
/// The collision hooks for the pairs Jitter searches itself (every pair of shapes on bodies;
/// static triangle meshes are settled by <see cref="MeshContacts"/>). In the broad phase, a
/// trigger whose pair involves an awake dynamic body is decided here by an overlap test and
/// recorded, and the pair goes no further (no response). Every contact Jitter finds then passes
/// the narrow-phase hook before it acts: the remaining trigger pairs are recorded and dropped;
/// solid contacts are recorded for the contact callbacks.
/// </summary>
/// <remarks>
/// <para>
/// Why triggers are tested in the broad phase: a trigger needs only "do they overlap", but
/// Jitter's contact test computes the penetration, and for shapes deep inside each other (a
/// car's trigger box around its own ball, and the balls of the cars beside it) it runs an
/// expanding-polytope search of ~17 µs a pair; with 128 cars that was 11 ms a step. The boolean
/// overlap test costs a fraction of that, and a sphere against a box (that trigger box and a
/// ball) is settled exactly by <see cref="SphereBoxOverlap"/> for less still. Pairs without an
/// awake dynamic body are left to Jitter as before, whatever it decides for them.
/// </para>
/// </remarks>
internal sealed class ContactFilter(ContactTracker tracker) : INarrowPhaseFilter, IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB
            || shapeA is not IColliderShape a || shapeB is not IColliderShape b)
        {
            return true;
        }

        if (a.Collider.Ignores(b.Collider))
        {
            return false;
        }

        if (!(a.Collider.IsTrigger || b.Collider.IsTrigger))
        {
            return true;
        }

        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (!IsAwakeDynamic(bodyA) && !IsAwakeDynamic(bodyB))
        {
            return true;
        }

        if (!SphereBoxOverlap.TryOverlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position, out var overlap))
        {
            overlap = NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
        }

        if (overlap)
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

        // Without continuous detection Jitter reports only overlaps; a negative depth would be a predicted contact.
        if (penetration >= 0f)
        {
            tracker.Touch(a, b, pointA, pointB, normal, penetration, shapeA.RigidBody.Velocity, shapeB.RigidBody.Velocity, trigger: false);
        }

        return true;
    }

    private static bool IsAwakeDynamic(Jitter2.Dynamics.RigidBody body) =>
        body.MotionType == Jitter2.Dynamics.MotionType.Dynamic && body.IsActive;
}
