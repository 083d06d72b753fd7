using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace TapRally.Engine.Physics;

/// <summary>Boxes and hulls on meshes: Jitter's convex search against each triangle near the shape.</summary>
/// <remarks>
/// A contact on an edge inside the mesh takes the triangle's face normal, so that a box sliding
/// over the mesh does not catch on the edges between its triangles; a contact pushing into a
/// triangle's back is dropped. A body swept this step (<see cref="RigidBody.EnableCcd"/>) also
/// gets a predicted contact with each triangle its motion would reach within the step.
/// </remarks>
internal sealed partial class MeshContacts
{
    /// <summary>Cosine of the largest angle between a contact normal and the face normal that counts as a face contact (about 5.7°).</summary>
    private const float FaceAlignment = 0.995f;

    /// <summary>How near an edge a contact point lies to count as on it, in metres.</summary>
    private const float EdgeThreshold = 0.01f;

    /// <summary>Meets the triangles in the world box <paramref name="min"/>–<paramref name="max"/> (the shape's, over its sweep).</summary>
    private void DetectConvex(JitterWorld world, RigidBody body, RigidBodyShape bodyShape, IColliderShape shape, TriangleGrid grid, RigidBody meshBody, in Frame frame, Vector3 min, Vector3 max, float stepSeconds)
    {
        var velocity = (Vector3)body.Velocity - (Vector3)meshBody.Velocity;
        LocalBox(frame, ref min, ref max);
        _near.Clear();
        grid.Query(min, max, _near);
        if (_near.Count == 0)
        {
            return;
        }

        JQuaternion meshOrientation = frame.Rotation;
        JVector meshPosition = frame.Position;
        var orientation = body.Orientation;
        var position = body.Position;
        foreach (var index in _near)
        {
            var triangle = grid.Shapes[index];
            var triggers = shape.Collider.IsTrigger || triangle.Collider.IsTrigger;
            float depth;
            Vector3 onTriangle, onShape, normal;
            if (NarrowPhase.MprEpa(triangle, bodyShape, meshOrientation, orientation, meshPosition, position, out var pA, out var pB, out var n, out var penetration))
            {
                (onTriangle, onShape, normal, depth) = (pA, pB, n, penetration);
            }
            else if (body.EnableCcd && !triggers)
            {
                // Apart: a predicted contact where the motion would reach the triangle this step.
                JVector still = JVector.Zero, moving = velocity;
                if (!NarrowPhase.Sweep(triangle, bodyShape, meshOrientation, orientation, meshPosition, position, still, moving, out pA, out pB, out n, out var lambda)
                    || !(lambda > 0f && lambda <= stepSeconds))
                {
                    continue;
                }

                (onTriangle, onShape, normal) = (pA, pB, n);
                depth = Vector3.Dot(onTriangle - onShape, normal);
            }
            else
            {
                continue;
            }

            var face = frame.DirectionToWorld(grid.Normal(index));
            var alignment = Vector3.Dot(normal, face);
            if (alignment < 0f)
            {
                continue;
            }

            if (alignment < FaceAlignment && SmoothInternalEdges && OnInternalEdge(grid, index, frame.ToLocal(onTriangle)))
            {
                normal = face;
                depth = Vector3.Dot(onTriangle - onShape, face);
            }

            Register(world, body, bodyShape, shape, meshBody, grid, triangle, onShape, onTriangle, normal, depth, triggers);
        }
    }

    /// <summary>Turns a world box into the box round it in the frame (its eight corners, when the frame is turned).</summary>
    private static void LocalBox(in Frame frame, ref Vector3 min, ref Vector3 max)
    {
        if (frame.Rotation == Quaternion.Identity)
        {
            min -= frame.Position;
            max -= frame.Position;
            return;
        }

        (min, max) = TriangleGrid.BoxAround(min, max, -frame.Position, frame.Inverse, Vector3.Zero);
    }

    /// <summary>Whether a point on the triangle lies on one of its edges that a neighbour shares.</summary>
    private static bool OnInternalEdge(TriangleGrid grid, int index, Vector3 point)
    {
        var own = grid.Mesh.Indices[index];
        grid.GetCorners(index, out var a, out var b, out var c);
        return (own.NeighborC >= 0 && NearSegment(point, a, b))
            || (own.NeighborA >= 0 && NearSegment(point, b, c))
            || (own.NeighborB >= 0 && NearSegment(point, c, a));
    }

    private static bool NearSegment(Vector3 point, Vector3 from, Vector3 to)
    {
        var edge = to - from;
        var t = Math.Clamp(Vector3.Dot(point - from, edge) / edge.LengthSquared(), 0f, 1f);
        return Vector3.DistanceSquared(point, from + (edge * t)) < EdgeThreshold * EdgeThreshold;
    }
}
