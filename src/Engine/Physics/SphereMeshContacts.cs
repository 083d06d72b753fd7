using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace TapRally.Engine.Physics;

/// <summary>
/// Contacts between spheres and triangle meshes (the cars' balls on the road), found by the
/// engine from the closest point of each triangle instead of by Jitter's general contact search.
/// </summary>
/// <remarks>
/// <para>
/// Why: Jitter pairs a moving body with every triangle its box, stretched by up to 0.2 s of its
/// motion, overlaps (some 60 triangles for a car at racing speed) and runs a general convex
/// search on each, then an edge filter: 0.24 ms a step for 8 cars, two thirds of the step. Here
/// each awake sphere looks up the few triangles near it in each mesh's <see cref="TriangleGrid"/>
/// (usually two to eight) and a closest-point test settles each in a few dozen nanoseconds.
/// Jitter's tree filter keeps such pairs out of its own search, so every sphere–triangle contact
/// comes from here.
/// </para>
/// <para>
/// A rolling sphere must not bump on the edges inside a mesh. A triangle whose closest point to
/// the centre lies inside its face gives the face normal, with the contact on the line through
/// the centre. One whose closest point lies on an edge shared with a neighbour, with the centre
/// over the neighbour's side of that edge, gives nothing: the neighbour holds the sphere with its
/// own face (on a flat mesh there is then exactly one contact, straight under the centre). Only
/// an edge or corner that really sticks out, a ridge or the mesh's border, pushes along the line
/// from its closest point to the centre; a ridge's two triangles would report the same point, so
/// the one with the lower index does. A sphere whose centre is behind a face does not touch it.
/// </para>
/// <para>
/// Without a sweep Jitter reports only overlaps, and so does this; a body swept this step
/// (falling fast, <see cref="RigidBody.EnableCcd"/>) also gets a predicted contact with each
/// triangle it would reach within the step, which lets it close the gap and no more.
/// </para>
/// </remarks>
internal sealed class SphereMeshContacts(ContactTracker tracker)
{
    /// <summary>How far beyond its radius a sphere looks for triangles, in metres.</summary>
    private const float Reach = 0.02f;

    private readonly List<int> _near = [];

    /// <summary>Draws the internal-edge line described above (on; off only to show what it fixes).</summary>
    public bool SmoothInternalEdges { get; set; } = true;

    private enum Feature : byte
    {
        Face,
        EdgeAb,
        EdgeBc,
        EdgeCa,
        VertexA,
        VertexB,
        VertexC,
    }

    /// <summary>Whether a pair of tree proxies is a sphere and a mesh triangle, left to this class.</summary>
    public static bool Handles(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        (a is ColliderTriangleShape && IsSphere(b)) || (b is ColliderTriangleShape && IsSphere(a));

    /// <summary>Finds the contacts of every awake sphere on the given bodies with the given meshes and registers them with Jitter and the tracker.</summary>
    public void Detect(JitterWorld world, List<Rigidbody> bodies, List<MeshCollider> meshes, float stepSeconds)
    {
        foreach (var rb in bodies)
        {
            if (rb.Body?.Jitter is not { } body || body.MotionType != MotionType.Dynamic || !body.IsActive)
            {
                continue;
            }

            var shapes = body.Shapes;
            for (var i = 0; i < shapes.Count; i++)
            {
                if (shapes[i] is not IColliderShape { SphereRadius: > 0f } sphere)
                {
                    continue;
                }

                foreach (var mesh in meshes)
                {
                    if (mesh.Grid is { } grid && mesh.Body?.Jitter is { } meshBody && meshBody != body)
                    {
                        Detect(world, body, shapes[i], sphere, grid, meshBody, stepSeconds);
                    }
                }
            }
        }
    }

    private static bool IsSphere(IDynamicTreeProxy proxy) => proxy is IColliderShape { SphereRadius: > 0f };

    /// <summary>Works in the mesh body's frame, where the grid and Jitter's triangle mesh are.</summary>
    private void Detect(JitterWorld world, RigidBody body, RigidBodyShape sphereShape, IColliderShape sphere, TriangleGrid grid, RigidBody meshBody, float stepSeconds)
    {
        var frame = new Frame((Vector3)meshBody.Position, (Quaternion)meshBody.Orientation);
        var centre = frame.ToLocal((Vector3)body.Position + Vector3.Transform(sphere.SphereCentre, (Quaternion)body.Orientation));
        var velocity = frame.DirectionToLocal((Vector3)body.Velocity - (Vector3)meshBody.Velocity);
        var radius = sphere.SphereRadius;
        var sweep = body.EnableCcd ? velocity * stepSeconds : Vector3.Zero;
        var reach = new Vector3(radius + Reach);
        _near.Clear();
        grid.Query(Vector3.Min(centre, centre + sweep) - reach, Vector3.Max(centre, centre + sweep) + reach, _near);
        foreach (var triangle in _near)
        {
            Collide(world, body, sphereShape, sphere, centre, velocity, radius, grid, triangle, meshBody, frame, stepSeconds);
        }
    }

    private void Collide(
        JitterWorld world,
        RigidBody body,
        RigidBodyShape sphereShape,
        IColliderShape sphere,
        Vector3 centre,
        Vector3 velocity,
        float radius,
        TriangleGrid grid,
        int index,
        RigidBody meshBody,
        in Frame frame,
        float stepSeconds)
    {
        Vector3 a = grid.Corner(index, 0), b = grid.Corner(index, 1), c = grid.Corner(index, 2);
        var face = Vector3.Cross(b - a, c - a);
        var area = face.Length();
        if (area < 1e-12f)
        {
            return;
        }

        face /= area;
        var height = Vector3.Dot(centre - a, face);
        if (height < 0f || (height > radius && !body.EnableCcd))
        {
            return;
        }

        var closest = ClosestPoint(centre, a, b, c, out var feature);
        Vector3 normal;
        float distance;
        if (feature == Feature.Face)
        {
            normal = face;
            distance = height;
        }
        else
        {
            var offset = centre - closest;
            distance = offset.Length();
            if ((distance > radius && !body.EnableCcd) || (SmoothInternalEdges && !StandsOut(grid.Mesh, index, feature, centre, closest)))
            {
                return;
            }

            normal = distance > 1e-6f ? offset / distance : face;
        }

        var triangle = grid.Shapes[index];
        var depth = radius - distance;
        var triggers = sphere.Collider.IsTrigger || triangle.Collider.IsTrigger;
        if (depth < 0f)
        {
            // Apart: only a swept body gets a contact, when it would reach the triangle this step.
            var closing = -Vector3.Dot(velocity, normal) * stepSeconds;
            if (triggers || !body.EnableCcd || closing <= -depth)
            {
                return;
            }
        }

        normal = frame.DirectionToWorld(normal);
        var onSphere = frame.ToWorld(centre) - (normal * radius);
        var onTriangle = onSphere + (normal * depth);

        // One contact record per sphere and mesh, keyed by the sphere's shape number and the
        // mesh's first triangle's: it lives on while the sphere rolls from triangle to triangle
        // (a record per triangle would be made and dropped every few steps). Jitter keys pairs
        // with the smaller number first and its normal points from the first body to the second.
        var meshKey = grid.Shapes[0].ShapeId;
        var sphereFirst = sphereShape.ShapeId < meshKey;
        if (!triggers)
        {
            if (sphereFirst)
            {
                JVector p1 = onSphere, p2 = onTriangle, n = -normal;
                world.RegisterContact(sphereShape.ShapeId, meshKey, body, meshBody, in p1, in p2, in n);
            }
            else
            {
                JVector p1 = onTriangle, p2 = onSphere, n = normal;
                world.RegisterContact(meshKey, sphereShape.ShapeId, meshBody, body, in p1, in p2, in n);
            }
        }

        if (depth >= 0f)
        {
            if (sphereFirst)
            {
                tracker.Touch(sphere, triangle, onSphere, onTriangle, -normal, depth, (Vector3)body.Velocity, (Vector3)meshBody.Velocity, triggers);
            }
            else
            {
                tracker.Touch(triangle, sphere, onTriangle, onSphere, normal, depth, (Vector3)meshBody.Velocity, (Vector3)body.Velocity, triggers);
            }
        }
    }

    /// <summary>
    /// Whether an edge or corner contact is real: the centre is not over the side of a neighbour
    /// across the edge (or across either edge at the corner), and of a ridge's two triangles this
    /// is the one with the lower index.
    /// </summary>
    private static bool StandsOut(TriangleMesh mesh, int index, Feature feature, Vector3 centre, Vector3 closest)
    {
        var own = mesh.Indices[index];
        switch (feature)
        {
            case Feature.EdgeAb:
                return EdgeStandsOut(mesh, index, own.NeighborC, own.IndexA, own.IndexB, centre, closest);
            case Feature.EdgeBc:
                return EdgeStandsOut(mesh, index, own.NeighborA, own.IndexB, own.IndexC, centre, closest);
            case Feature.EdgeCa:
                return EdgeStandsOut(mesh, index, own.NeighborB, own.IndexC, own.IndexA, centre, closest);
            case Feature.VertexA:
                return !OverNeighbour(mesh, own.NeighborC, own.IndexA, own.IndexB, centre, closest)
                    && !OverNeighbour(mesh, own.NeighborB, own.IndexC, own.IndexA, centre, closest);
            case Feature.VertexB:
                return !OverNeighbour(mesh, own.NeighborC, own.IndexA, own.IndexB, centre, closest)
                    && !OverNeighbour(mesh, own.NeighborA, own.IndexB, own.IndexC, centre, closest);
            case Feature.VertexC:
                return !OverNeighbour(mesh, own.NeighborA, own.IndexB, own.IndexC, centre, closest)
                    && !OverNeighbour(mesh, own.NeighborB, own.IndexC, own.IndexA, centre, closest);
            default:
                return true;
        }
    }

    private static bool EdgeStandsOut(TriangleMesh mesh, int index, int neighbour, int from, int to, Vector3 centre, Vector3 closest)
    {
        if (neighbour < 0)
        {
            return true;
        }

        if (OverNeighbour(mesh, neighbour, from, to, centre, closest))
        {
            return false;
        }

        // A ridge: the neighbour sees the same closest point, unless the centre is behind its face.
        var other = mesh.Indices[neighbour];
        var behind = Vector3.Dot(centre - (Vector3)mesh.Vertices[other.IndexA], (Vector3)other.Normal) < 0f;
        return behind || index < neighbour;
    }

    /// <summary>Whether the centre lies on the neighbour's side of the shared edge from → to, in the neighbour's plane.</summary>
    private static bool OverNeighbour(TriangleMesh mesh, int neighbour, int from, int to, Vector3 centre, Vector3 closest)
    {
        if (neighbour < 0)
        {
            return false;
        }

        var vertices = mesh.Vertices;
        var other = mesh.Indices[neighbour];
        var opposite = other.IndexA != from && other.IndexA != to ? other.IndexA
            : other.IndexB != from && other.IndexB != to ? other.IndexB
            : other.IndexC;
        Vector3 start = vertices[from];
        var edge = (Vector3)vertices[to] - start;
        var inward = (Vector3)vertices[opposite] - start;
        inward -= edge * (Vector3.Dot(inward, edge) / edge.LengthSquared());
        return Vector3.Dot(centre - closest, inward) > 0f;
    }

    /// <summary>The point of triangle abc nearest to p, and the feature it lies on (regions after Ericson's method).</summary>
    private static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Feature feature)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            feature = Feature.VertexA;
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            feature = Feature.VertexB;
            return b;
        }

        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            feature = Feature.EdgeAb;
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            feature = Feature.VertexC;
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            feature = Feature.EdgeCa;
            return a + (ac * (d2 / (d2 - d6)));
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            feature = Feature.EdgeBc;
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        var denominator = 1f / (va + vb + vc);
        feature = Feature.Face;
        return a + (ab * (vb * denominator)) + (ac * (vc * denominator));
    }

    /// <summary>A body's pose: from and to its frame.</summary>
    private readonly struct Frame(Vector3 position, Quaternion rotation)
    {
        private readonly Quaternion _inverse = Quaternion.Conjugate(rotation);

        public Vector3 ToLocal(Vector3 point) => Vector3.Transform(point - position, _inverse);

        public Vector3 DirectionToLocal(Vector3 direction) => Vector3.Transform(direction, _inverse);

        public Vector3 ToWorld(Vector3 point) => position + Vector3.Transform(point, rotation);

        public Vector3 DirectionToWorld(Vector3 direction) => Vector3.Transform(direction, rotation);
    }
}
