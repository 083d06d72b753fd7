using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace TapRally.Engine.Physics;

/// <summary>
/// Contacts between the moving bodies and the static triangle meshes (the cars' balls and the
/// loose props on the road), found by the engine: a mesh's triangles never enter Jitter, which
/// sees the mesh's body without shapes and only gets the contacts registered here.
/// </summary>
/// <remarks>
/// NOTE: saves two thirds of a race's physics step, and removes the bumps a rolling ball gets
/// from the edges inside a mesh. Jitter lists a moving body with every triangle its box,
/// stretched by up to 0.2 s of its motion, overlaps (some 60 triangles for a car at racing
/// speed), runs a general convex search on each, and walks a tree of all the triangles for every
/// ray. Here each awake body looks up the few triangles near it in each mesh's
/// <see cref="TriangleGrid"/>: a sphere settles each with a closest-point test, any other shape
/// with Jitter's own convex search (<see cref="Jitter2.Collision.NarrowPhase"/>) on that triangle alone. One
/// contact record is kept per body shape and mesh, keyed by the shape's number and the mesh's
/// first triangle's, so it lives on while a body rolls from triangle to triangle.
/// </remarks>
internal sealed partial class MeshContacts(ContactTracker tracker)
{
    /// <summary>How far beyond its box a body's shape looks for triangles, in metres.</summary>
    private const float ShapeReach = 0.05f;

    private readonly List<int> _near = [];

    /// <summary>Drops contacts with the edges inside a mesh (on; off only to show what it fixes).</summary>
    public bool SmoothInternalEdges { get; set; } = true;

    /// <summary>
    /// Room for the triangles one look-up may find, up to every triangle of the largest mesh, so
    /// that a body meeting more of them than ever before (a car over a dense patch of the road)
    /// does not grow the list in play: 4 bytes a triangle, 32 KB for a race track.
    /// </summary>
    public void MakeRoom(int triangles) => _near.EnsureCapacity(triangles);

    /// <summary>Triangles one look-up may find before the list grows.</summary>
    public int Room => _near.Capacity;

    /// <summary>Finds the contacts of every awake dynamic body with the meshes and registers them with Jitter and the tracker.</summary>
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
                if (shapes[i] is not IColliderShape shape)
                {
                    continue;
                }

                // The shape's box, stretched over this step's motion when it is swept, with room to spare.
                var box = shapes[i].WorldBoundingBox;
                var sweep = body.EnableCcd ? (Vector3)body.Velocity * stepSeconds : Vector3.Zero;
                var min = Vector3.Min((Vector3)box.Min, (Vector3)box.Min + sweep) - new Vector3(ShapeReach);
                var max = Vector3.Max((Vector3)box.Max, (Vector3)box.Max + sweep) + new Vector3(ShapeReach);
                foreach (var mesh in meshes)
                {
                    if (mesh.Grid is not { } grid || mesh.Body?.Jitter is not { } meshBody || meshBody == body || shape.Collider.Ignores(mesh)
                        || !grid.MayMeet(min, max, meshBody.Position, meshBody.Orientation))
                    {
                        continue;
                    }

                    var frame = new Frame((Vector3)meshBody.Position, (Quaternion)meshBody.Orientation);
                    if (shape.SphereRadius > 0f)
                    {
                        DetectSphere(world, body, shapes[i], shape, grid, meshBody, frame, stepSeconds);
                    }
                    else
                    {
                        DetectConvex(world, body, shapes[i], shape, grid, meshBody, frame, min, max, stepSeconds);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Hands one contact to Jitter (unless a trigger is involved) and, when the shapes touch, to the
    /// tracker. The normal points from the triangle toward the body's shape; depth is how far they overlap.
    /// </summary>
    private void Register(
        JitterWorld world,
        RigidBody body,
        RigidBodyShape bodyShape,
        IColliderShape shape,
        RigidBody meshBody,
        TriangleGrid grid,
        ColliderTriangleShape triangle,
        Vector3 onShape,
        Vector3 onTriangle,
        Vector3 normal,
        float depth,
        bool triggers)
    {
        // Jitter keys contact records with the smaller number first, and its normal points from
        // the first body to the second.
        var meshKey = grid.Shapes[0].ShapeId;
        var shapeFirst = bodyShape.ShapeId < meshKey;
        if (!triggers)
        {
            if (shapeFirst)
            {
                JVector p1 = onShape, p2 = onTriangle, n = -normal;
                world.RegisterContact(bodyShape.ShapeId, meshKey, body, meshBody, in p1, in p2, in n);
            }
            else
            {
                JVector p1 = onTriangle, p2 = onShape, n = normal;
                world.RegisterContact(meshKey, bodyShape.ShapeId, meshBody, body, in p1, in p2, in n);
            }
        }

        if (depth >= 0f)
        {
            if (shapeFirst)
            {
                tracker.Touch(shape, triangle, onShape, onTriangle, -normal, depth, (Vector3)body.Velocity, (Vector3)meshBody.Velocity, triggers);
            }
            else
            {
                tracker.Touch(triangle, shape, onTriangle, onShape, normal, depth, (Vector3)meshBody.Velocity, (Vector3)body.Velocity, triggers);
            }
        }
    }

    /// <summary>A body's pose: from and to its frame.</summary>
    private readonly struct Frame(Vector3 position, Quaternion rotation)
    {
        private readonly Quaternion _inverse = Quaternion.Conjugate(rotation);

        public Quaternion Rotation => rotation;

        public Quaternion Inverse => _inverse;

        public Vector3 Position => position;

        public Vector3 ToLocal(Vector3 point) => Vector3.Transform(point - position, _inverse);

        public Vector3 DirectionToLocal(Vector3 direction) => Vector3.Transform(direction, _inverse);

        public Vector3 ToWorld(Vector3 point) => position + Vector3.Transform(point, rotation);

        public Vector3 DirectionToWorld(Vector3 direction) => Vector3.Transform(direction, rotation);
    }
}
