using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How far a missed ray is moved sideways for its second try.</summary>
    private const float RetryOffset = 1e-3f;

    // The filters are made once and read the current query's settings from these fields, so a
    // ray cast allocates nothing. Queries run on the stepping thread only.
    private DynamicTree.RayCastFilterPre? _preFilter;
    private DynamicTree.RayCastFilterPost? _postFilter;
    private int _queryMask;
    private bool _queryTriggers;
    private RigidBody? _queryIgnored;

    /// <summary>True when a ray from <paramref name="origin"/> along <paramref name="direction"/> hits a collider within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(
        Vector3 origin,
        Vector3 direction,
        float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/>
    /// (world units along the normalised direction) on the layers of <paramref name="layerMask"/>
    /// (by default every layer but <see cref="IgnoreRaycastLayer"/>). A collider that contains the
    /// ray's origin is not hit; mesh triangles are hit from their front side only.
    /// </summary>
    /// <remarks>
    /// Jitter's ray–triangle test is not watertight: a ray exactly through a shared edge or vertex
    /// can slip between the triangles. A miss is therefore cast once more, moved 1 mm sideways.
    /// </remarks>
    public bool Raycast(
        Vector3 origin,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        return Cast(origin, direction, maxDistance, layerMask, hitTriggers, ignored: null, out hit);
    }

    /// <summary>A ray that skips one body (a wheel's own car) and every trigger.</summary>
    internal bool RaycastIgnoring(Vector3 origin, Vector3 direction, float maxDistance, PhysicsBody ignored, out RaycastHit hit) =>
        Cast(origin, direction, maxDistance, DefaultRaycastLayers, hitTriggers: false, ignored.Jitter, out hit);

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignored, out RaycastHit hit)
    {
        hit = default;
        Flush();
        var length = direction.Length();
        if (_jitter is null || !(length > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(length))
        {
            return false;
        }

        direction /= length;
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _preFilter ??= PreFilter;
        _postFilter ??= PostFilter;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnored = ignored;
        try
        {
            var tree = _jitter.DynamicTree;
            if (tree.RayCast(origin, direction, limit, _preFilter, _postFilter, out var proxy, out var normal, out var lambda)
                || tree.RayCast(origin + Sideways(direction), direction, limit, _preFilter, _postFilter, out proxy, out normal, out lambda))
            {
                var shape = (IColliderShape)proxy!;
                hit = new RaycastHit(origin + (direction * lambda), normal, lambda, shape.Collider, shape.TriangleIndex);
                return true;
            }

            return false;
        }
        finally
        {
            _queryIgnored = null;
        }
    }

    /// <summary>
    /// A fixed sideways offset, perpendicular to the ray and off the axes and diagonals, so that
    /// it does not slide along a grid's edges.
    /// </summary>
    private static Vector3 Sideways(Vector3 direction)
    {
        var axis = new Vector3(0.26726124f, 0.5345225f, 0.8017837f);
        if (MathF.Abs(Vector3.Dot(direction, axis)) > 0.9f)
        {
            axis = new Vector3(0.8017837f, -0.26726124f, 0.5345225f);
        }

        return Vector3.Normalize(Vector3.Cross(direction, axis)) * RetryOffset;
    }

    private bool PreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape)
        {
            return false;
        }

        var collider = shape.Collider;
        return (_queryMask & (1 << collider.GameObject.Layer)) != 0
            && (_queryTriggers || !collider.IsTrigger)
            && (_queryIgnored is null || ((RigidBodyShape)proxy).RigidBody != _queryIgnored);
    }

    /// <summary>Drops the shape the ray starts in: Jitter reports it at distance 0 with a zero normal.</summary>
    private static bool PostFilter(DynamicTree.RayCastResult result) =>
        !(result.Lambda == 0f && result.Normal == JVector.Zero);
}
