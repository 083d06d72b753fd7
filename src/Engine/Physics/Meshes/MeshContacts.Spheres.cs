using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace TapRally.Engine.Physics;

/// <summary>Spheres on meshes: the closest point of each triangle near the centre.</summary>
/// <remarks>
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
internal sealed partial class MeshContacts
{
    /// <summary>How far beyond its radius a sphere looks for triangles, in metres.</summary>
    private const float Reach = 0.02f;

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

    /// <summary>Works in the mesh body's frame, where the grid and Jitter's triangle mesh are.</summary>
    private void DetectSphere(JitterWorld world, RigidBody body, RigidBodyShape sphereShape, IColliderShape sphere, TriangleGrid grid, RigidBody meshBody, in Frame frame, float stepSeconds)
    {
        var centre = frame.ToLocal((Vector3)body.Position + Vector3.Transform(sphere.SphereCentre, (Quaternion)body.Orientation));
        var velocity = frame.DirectionToLocal((Vector3)body.Velocity - (Vector3)meshBody.Velocity);
        var radius = sphere.SphereRadius;
        var sweep = body.EnableCcd ? velocity * stepSeconds : Vector3.Zero;
        var reach = new Vector3(radius + Reach);
        _near.Clear();
        grid.Query(Vector3.Min(centre, centre + sweep) - reach, Vector3.Max(centre, centre + sweep) + reach, _near);
        foreach (var triangle in _near)
        {
            CollideSphere(world, body, sphereShape, sphere, centre, velocity, radius, grid, triangle, meshBody, frame, stepSeconds);
        }
    }

    private void CollideSphere(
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
        grid.GetCorners(index, out var a, out var b, out var c);
        var face = grid.Normal(index);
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

        Register(world, body, sphereShape, sphere, meshBody, grid, triangle, onSphere, onTriangle, normal, depth, triggers);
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
}
