using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Jitter's ray takes its filters as delegates: made once, they read the ray in progress from
    // _ray, as queries run on the stepping thread only.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private RayQuery _ray;

    /// <summary>
    /// Makes two colliders pass through each other (or meet again, with <paramref name="ignore"/>
    /// false): no contact, no response, no callbacks between them; a contact they have ends as it
    /// would when they part. Ray casts still see both.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b || a.Ignores(b) == ignore)
        {
            return;
        }

        if (ignore)
        {
            (a.Ignored ??= []).Add(b);
            (b.Ignored ??= []).Add(a);
            DropContactRecords(a, b);
        }
        else
        {
            a.Ignored!.Remove(b);
            b.Ignored!.Remove(a);
        }
    }

    /// <summary>Removes Jitter's contact records between the two colliders' shapes, so that no push lingers.</summary>
    private static void DropContactRecords(Collider a, Collider b)
    {
        if (a.Body?.Jitter is not { } bodyA || b.Body?.Jitter is not { } bodyB)
        {
            return;
        }

        foreach (var keyA in ContactKeys(a, bodyA))
        {
            foreach (var keyB in ContactKeys(b, bodyB))
            {
                if (bodyA.World.GetArbiter(Math.Min(keyA, keyB), Math.Max(keyA, keyB), out var arbiter))
                {
                    bodyA.World.Remove(arbiter);
                }
            }
        }
    }

    /// <summary>The shape numbers that key a collider's contact records: its shapes', or a static mesh's first triangle's.</summary>
    private static IEnumerable<ulong> ContactKeys(Collider collider, RigidBody body)
    {
        if (collider is MeshCollider { Grid: { } grid })
        {
            yield return grid.Shapes[0].ShapeId;
        }

        foreach (var shape in body.Shapes)
        {
            if (shape is IColliderShape own && own.Collider == collider)
            {
                yield return shape.ShapeId;
            }
        }
    }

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
    /// ray's origin is not hit; a static mesh's triangles are hit from their front side only, and
    /// a ray through an edge or corner they share hits them.
    /// </summary>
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
        var found = CastAtMeshes(origin, direction, ref limit, layerMask, hitTriggers, ignored, out hit);

        // The rest of the world, nearer than the nearest mesh hit: Jitter's ray through its
        // broad-phase tree, with the engine's filters.
        _ray = new RayQuery(origin, direction, layerMask, hitTriggers, ignored);
        var hitTree = _jitter.DynamicTree.RayCast(origin, direction, limit, _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        _ray = default;
        if (hitTree)
        {
            var own = (IColliderShape)proxy!;
            hit = new RaycastHit(origin + (direction * lambda), normal, lambda, own.Collider, own.TriangleIndex);
            found = true;
        }

        return found;
    }

    /// <summary>Whether Jitter's ray tests a shape of its tree: one of the engine's, on a layer of the mask, not a skipped trigger, not on the ignored body.</summary>
    private bool RayMayHit(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || proxy is not IColliderShape { Collider: var collider })
        {
            return false;
        }

        return (_ray.LayerMask & (1 << collider.GameObject.Layer)) != 0
            && (_ray.HitTriggers || !collider.IsTrigger)
            && (_ray.Ignored is null || shape.RigidBody != _ray.Ignored);
    }

    /// <summary>Whether a hit Jitter's ray found counts.</summary>
    private bool RayHitCounts(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a shape is reported at 0 with a zero normal: the shape is not
        // hit, and the ray goes on out of it.
        if ((result.Lambda == 0f && result.Normal == JVector.Zero) || result.Entity is not RigidBodyShape shape)
        {
            return false;
        }

        // NOTE: on a ray that passes close by a turned box or a hull, Jitter's test can report a
        // hit far beyond the shape (thousands to millions of metres along a ray of unlimited
        // length); such a hit is not one. A true hit lies within the box round the shape, with
        // a margin for the rounding of the box, of the shape's size and of the distance.
        var body = shape.RigidBody;
        var point = _ray.Origin + (result.Lambda * _ray.Direction);
        shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
        var size = box.Max - box.Min;
        var margin = 0.01f + (1e-3f * MathF.Max(size.X, MathF.Max(size.Y, size.Z))) + (1e-6f * result.Lambda);
        return point.X >= box.Min.X - margin && point.X <= box.Max.X + margin
            && point.Y >= box.Min.Y - margin && point.Y <= box.Max.Y + margin
            && point.Z >= box.Min.Z - margin && point.Z <= box.Max.Z + margin;
    }

    /// <summary>The nearest front of a static mesh's triangle along the ray within <paramref name="limit"/>, which it shortens to that hit.</summary>
    private bool CastAtMeshes(Vector3 origin, Vector3 direction, ref float limit, int layerMask, bool hitTriggers, RigidBody? ignored, out RaycastHit hit)
    {
        hit = default;
        var found = false;
        var end = origin + (direction * MathF.Min(limit, 1e6f));
        var min = Vector3.Min(origin, end);
        var max = Vector3.Max(origin, end);
        foreach (var mesh in _meshColliders)
        {
            if (mesh.Grid is not { } grid || mesh.Body?.Jitter is not { } body || body == ignored
                || (layerMask & (1 << mesh.GameObject.Layer)) == 0 || (!hitTriggers && mesh.IsTrigger))
            {
                continue;
            }

            // Most meshes are turned away here, by their world box.
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            if (!grid.MayMeet(min, max, position, rotation))
            {
                continue;
            }

            var inverse = Quaternion.Conjugate(rotation);
            var localOrigin = Vector3.Transform(origin - position, inverse);
            var localDirection = Vector3.Transform(direction, inverse);
            if (grid.Raycast(localOrigin, localDirection, limit, out var distance, out var triangle))
            {
                limit = distance;
                found = true;
                var normal = Vector3.Transform(grid.Normal(triangle), rotation);
                hit = new RaycastHit(origin + (direction * distance), normal, distance, mesh, grid.Shapes[triangle].TriangleIndex);
            }
        }

        return found;
    }

    /// <summary>The ray a cast through Jitter's tree is filtering for.</summary>
    private readonly record struct RayQuery(JVector Origin, JVector Direction, int LayerMask, bool HitTriggers, RigidBody? Ignored);
}
