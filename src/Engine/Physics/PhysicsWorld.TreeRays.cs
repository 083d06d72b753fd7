using System.Diagnostics.CodeAnalysis;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nodes of Jitter's broad-phase tree a ray walk has still to visit; grown when a deeper
    /// tree needs more, so that a walk allocates nothing. Queries run on the stepping thread only.
    /// </summary>
    private int[] _treeWalk = new int[32];

    /// <summary>
    /// The nearest shape in Jitter's broad-phase tree (every collider but the static meshes) that
    /// the ray (unit direction) hits before <paramref name="limit"/>, which it shortens to that
    /// hit. The walk is Jitter's own (nearer child first; a child whose box the ray enters beyond
    /// the nearest hit so far is skipped whole, so a car's ray that has found the road never
    /// tests the ground box below it), with the filters in line instead of delegates, boxes far
    /// off or round the ray's origin settled without Jitter's test of them (see <see cref="RaySpan"/>),
    /// and each shape filtered by layer, trigger, body and a quick test of where the ray passes
    /// before Jitter's ray test of it.
    /// </summary>
    private bool CastAtTree(
        DynamicTree tree,
        in JVector origin,
        in JVector direction,
        ref float limit,
        int layerMask,
        bool hitTriggers,
        RigidBody? ignored,
        out RigidBodyShape? nearest,
        out JVector nearestNormal)
    {
        nearest = null;
        nearestNormal = JVector.Zero;
        var root = tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return false;
        }

        var nodes = tree.Nodes;
        var span = new RaySpan(origin, direction, limit);
        var stack = _treeWalk;
        var count = 0;
        stack[count++] = root;
        while (count > 0)
        {
            ref readonly var node = ref nodes[stack[--count]];
            if (!node.IsLeaf)
            {
                if (count + 2 > stack.Length)
                {
                    Array.Resize(ref _treeWalk, stack.Length * 2);
                    stack = _treeWalk;
                }

                var left = Reaches(nodes[node.Left].ExpandedBox, span, origin, direction, limit, out var leftEnter);
                var right = Reaches(nodes[node.Right].ExpandedBox, span, origin, direction, limit, out var rightEnter);
                if (left && right)
                {
                    // The nearer child on top, to be walked first.
                    if (leftEnter < rightEnter)
                    {
                        stack[count++] = node.Right;
                        stack[count++] = node.Left;
                    }
                    else
                    {
                        stack[count++] = node.Left;
                        stack[count++] = node.Right;
                    }
                }
                else if (left)
                {
                    stack[count++] = node.Left;
                }
                else if (right)
                {
                    stack[count++] = node.Right;
                }

                continue;
            }

            if (!MayHit(node.Proxy, origin, direction, limit, layerMask, hitTriggers, ignored, out var shape))
            {
                continue;
            }

            // Jitter's own test of the shape. A ray that starts inside a shape the quick test of
            // MayHit does not know (a hull) is reported at distance 0 with a zero normal: the
            // shape is not hit, and the ray goes on out of it.
            if (shape.RayCast(origin, direction, out var normal, out var lambda) && lambda < limit && !(lambda == 0f && normal == JVector.Zero)
                && QuickRayTest.NearShape(shape, shape.RigidBody.Orientation, shape.RigidBody.Position, origin + (lambda * direction), lambda))
            {
                limit = lambda;
                span = new RaySpan(origin, direction, limit);
                nearest = shape;
                nearestNormal = normal;
            }
        }

        return nearest is not null;
    }

    /// <summary>
    /// Whether the ray enters the box (at <paramref name="enter"/>, 0 from inside) no further than
    /// <paramref name="limit"/>, as Jitter's own walk decides it: its test and its distances set
    /// the order of the walk, and so which of two hits at one distance is reported. What the
    /// ray's <paramref name="span"/> settles (a box far off, a box round the origin) it settles
    /// as Jitter's test would; the rest is left to that test.
    /// </summary>
    private static bool Reaches(in TreeBox box, in RaySpan span, in JVector origin, in JVector direction, float limit, out float enter)
    {
        enter = 0f;
        if (span.SurelyMisses(box))
        {
            return false;
        }

        if (span.SurelyHoldsOrigin(box))
        {
            // Entered at 0, which no limit lies before.
            return true;
        }

        return box.RayIntersect(origin, direction, out enter) && !(enter > limit);
    }

    /// <summary>
    /// Whether the ray may hit the shape of the tree's leaf nearer than <paramref name="limit"/>,
    /// by what it costs little to know: its collider's layer and trigger flag, its body, and for
    /// a box or a sphere whether the ray starts inside it (a car's ground ray starts inside its
    /// car's trigger box) or passes it clearly by, which Jitter's ray test finds only after its
    /// search. False for a leaf that is not one of the engine's shapes.
    /// </summary>
    private static bool MayHit(
        IDynamicTreeProxy? proxy, in JVector origin, in JVector direction, float limit, int layerMask, bool hitTriggers, RigidBody? ignored, [NotNullWhen(true)] out RigidBodyShape? shape)
    {
        // Most leaves are cars' trigger boxes (moved off their bodies' centres) and balls: the
        // engine's own (sealed) classes are tested first, a compare each, where a test for a base
        // class or an interface searches the type's ancestry and the collider is read through an
        // interface call.
        Collider collider;
        switch (proxy)
        {
            case ColliderTransformedShape moved:
                (shape, collider) = (moved, moved.Collider);
                break;
            case ColliderSphereShape sphere:
                (shape, collider) = (sphere, sphere.Collider);
                break;
            case ColliderBoxShape box:
                (shape, collider) = (box, box.Collider);
                break;
            case RigidBodyShape other when other is IColliderShape own:
                (shape, collider) = (other, own.Collider);
                break;
            default:
                shape = null;
                return false;
        }

        if ((layerMask & (1 << collider.GameObject.Layer)) == 0 || (!hitTriggers && collider.IsTrigger))
        {
            return false;
        }

        var body = shape.RigidBody;
        if (ignored is not null && body == ignored)
        {
            return false;
        }

        return !QuickRayTest.Spares(shape, body.Orientation, body.Position, origin, direction, limit);
    }
}
