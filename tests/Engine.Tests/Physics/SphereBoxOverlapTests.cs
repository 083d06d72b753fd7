/*
 * Checks SphereBoxOverlap.TryOverlap, a direct sphere-against-box answer, against a known result
 * and against Jitter's NarrowPhase.Overlap. Real colliders build the shapes through Build, and the
 * poses are then handed straight to both routines, so no world is ever stepped. The theory works
 * backwards: it picks a point on the box, puts the sphere a known gap from it, and derives the
 * sphere's body position from that. The fact covers the pairs TryOverlap must decline. Its return
 * value says whether it handled the pair; the overlap itself comes in the out argument.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TapRally.Engine.Physics;

namespace TapRally.Engine.Tests.Physics;

public sealed class SphereBoxOverlapTests
{
    private const float Radius = 0.5f;
    /// <summary>
    /// Away from the origin, so an overlap test that ignored a body's position would give wrong
    /// answers here.
    /// </summary>
    private static readonly Vector3 BoxBodyPosition = new(3f, 1f, -2f);

    /// <summary>How the box sits in its body: its collider's size and centre, and where its object is in the body frame.</summary>
    private static readonly Dictionary<string, (Vector3 Size, Vector3 Centre, Vector3 Position, Quaternion Rotation)> Boxes = new()
    {
        ["plain"] = (new Vector3(2f, 2f, 2f), Vector3.Zero, Vector3.Zero, Quaternion.Identity),
        ["car trigger"] = (new Vector3(1.8f, 1f, 4f), new Vector3(0f, 0.2f, 0f), Vector3.Zero, Quaternion.Identity),
        ["turned and moved"] = (new Vector3(1.8f, 1f, 4f), new Vector3(0.3f, 0.2f, -0.5f), new Vector3(0.1f, -0.2f, 0.4f), Rotation.Euler(10f, 35f, -20f)),
    };

    /// <summary>
    /// A sphere placed off a face, an edge or a corner of the box (f: the signs of the box axes it
    /// lies beyond, zero for the box's centre), <paramref name="gap"/> metres from touching, the
    /// box's body turned by the Euler angles; the answer must be the known one and Jitter's own.
    /// </summary>
    [Theory]
    [InlineData("plain", 0f, 0f, 0f, 1f, 0f, 0f, -1e-3f, false, true)]
    [InlineData("plain", 0f, 0f, 0f, 1f, 0f, 0f, 1e-3f, false, false)]
    [InlineData("plain", 0f, 0f, 0f, 0f, 0f, 0f, 0f, false, true)]
    [InlineData("car trigger", 0f, 0f, 0f, 0f, 0f, 0f, 0f, false, true)]
    [InlineData("car trigger", 0f, 0f, 0f, 0f, 1f, 0f, -1e-3f, false, true)]
    [InlineData("car trigger", 0f, 0f, 0f, 0f, 1f, 0f, 1e-3f, false, false)]
    [InlineData("car trigger", 0f, 0f, 0f, 0f, -1f, 0f, -1e-3f, false, true)]
    [InlineData("car trigger", 0f, 0f, 0f, 0f, -1f, 0f, 1e-3f, false, false)]
    [InlineData("car trigger", 0f, 0f, 0f, 1f, 0f, -1f, -1e-3f, false, true)]
    [InlineData("car trigger", 0f, 0f, 0f, 1f, 0f, -1f, 1e-3f, false, false)]
    [InlineData("car trigger", 0f, 0f, 0f, -1f, 1f, 1f, -1e-3f, false, true)]
    [InlineData("car trigger", 0f, 0f, 0f, -1f, 1f, 1f, 1e-3f, false, false)]
    [InlineData("car trigger", 5f, 120f, -8f, 0f, 0f, 1f, -1e-3f, true, true)]
    [InlineData("car trigger", 5f, 120f, -8f, 0f, 0f, 1f, 1e-3f, true, false)]
    [InlineData("car trigger", 5f, 120f, -8f, 1f, -1f, 1f, -1e-3f, true, true)]
    [InlineData("car trigger", 5f, 120f, -8f, 1f, -1f, 1f, 1e-3f, true, false)]
    [InlineData("turned and moved", 0f, -60f, 15f, 1f, 0f, 0f, -1e-3f, false, true)]
    [InlineData("turned and moved", 0f, -60f, 15f, 1f, 0f, 0f, 1e-3f, false, false)]
    [InlineData("turned and moved", 0f, -60f, 15f, 0f, 1f, 1f, -1e-3f, true, true)]
    [InlineData("turned and moved", 0f, -60f, 15f, 0f, 1f, 1f, 1e-3f, true, false)]
    [InlineData("turned and moved", 30f, 200f, 0f, -1f, -1f, -1f, -1e-3f, true, true)]
    [InlineData("turned and moved", 30f, 200f, 0f, -1f, -1f, -1f, 1e-3f, true, false)]
    [InlineData("turned and moved", 30f, 200f, 0f, -1f, -1f, -1f, 0.3f, true, false)]
    public void Sphere_and_box_overlap_exactly_as_jitter_decides(
        string box, float pitch, float yaw, float roll, float fx, float fy, float fz, float gap, bool offsetSphere, bool expected)
    {
        var world = new World();
        var (size, centre, position, rotation) = Boxes[box];
        var boxCollider = world.CreateObject("box").AddComponent<BoxCollider>();
        boxCollider.Size = size;
        boxCollider.Center = centre;
        var boxShape = Build(boxCollider, new ShapePlacement(position, rotation, Vector3.One, dynamic: false));
        // A box with no offset or turn builds the plain shape, and one with either is wrapped in a
        // transformed shape. This pins that the rows really cover both kinds.
        Assert.IsType(box == "plain" ? typeof(ColliderBoxShape) : typeof(ColliderTransformedShape), boxShape);

        // The sphere's centre in the box's own frame, then in the world.
        var feature = new Vector3(fx, fy, fz);
        // The first term is the point on the face, edge or corner, the second steps outwards from
        // it by the radius plus the gap. For the car trigger's top face and a gap of -1e-3 that is
        // 0.5 + 0.499 = 0.999 m up. A zero feature is kept from Normalize, which would give NaN.
        // In the last row the corner gap of 0.3 puts the centre 0.8 / √3 ≈ 0.46 m out on each
        // axis, under the radius, so comparing axis by axis would wrongly report an overlap.
        var local = feature * size * 0.5f + (feature == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(feature) * (Radius + gap));
        var boxRotation = Rotation.Euler(pitch, yaw, roll);
        // Applied from the inside out: the collider's centre, the object's turn and position in
        // the body, then the body's turn and position. Another order would put the sphere off a
        // different point, and the gap would no longer be the one asked for.
        var sphereCentre = BoxBodyPosition + Vector3.Transform(position + Vector3.Transform(centre + local, rotation), boxRotation);

        var sphereCollider = world.CreateObject("ball").AddComponent<SphereCollider>();
        sphereCollider.Radius = Radius;
        var sphereOffset = offsetSphere ? new Vector3(0.2f, 0f, 0.1f) : Vector3.Zero;
        var sphereRotation = offsetSphere ? Rotation.Euler(0f, 90f, 0f) : Quaternion.Identity;
        var sphereShape = Build(sphereCollider, new ShapePlacement(sphereOffset, Quaternion.Identity, Vector3.One, dynamic: true));
        // The sphere sits off its body's origin, so the turned offset is taken away to bring the
        // sphere's centre, not its body, to the chosen point.
        var spherePosition = sphereCentre - Vector3.Transform(sphereOffset, sphereRotation);

        JQuaternion qBox = boxRotation, qSphere = sphereRotation;
        JVector pBox = BoxBodyPosition, pSphere = spherePosition;
        // Jitter is held to the expected value too, so a mistake in the placement above shows up
        // here rather than as a fault of the quick answer.
        Assert.Equal(expected, NarrowPhase.Overlap(sphereShape, boxShape, qSphere, qBox, pSphere, pBox));
        Assert.True(SphereBoxOverlap.TryOverlap(sphereShape, boxShape, qSphere, qBox, pSphere, pBox, out var sphereFirst));
        // Shapes, rotations and positions all swap together; the box-first order must be
        // recognised and give the same answer.
        Assert.True(SphereBoxOverlap.TryOverlap(boxShape, sphereShape, qBox, qSphere, pBox, pSphere, out var boxFirst));
        Assert.Equal(expected, sphereFirst);
        Assert.Equal(expected, boxFirst);
    }

    [Fact]
    public void Other_pairs_and_a_scaled_box_are_left_to_jitter()
    {
        var world = new World();
        var collider = world.CreateObject("box").AddComponent<BoxCollider>();
        var ball = world.CreateObject("ball").AddComponent<SphereCollider>();
        var sphere = Build(ball, new ShapePlacement(Vector3.Zero, Quaternion.Identity, Vector3.One, dynamic: true));
        var box = Build(collider, new ShapePlacement(Vector3.Zero, Quaternion.Identity, Vector3.One, dynamic: false));
        // The scale sits in the shape's matrix, which is then no longer a pure rotation.
        var stretched = new ColliderTransformedShape(collider, new BoxShape(1f), JVector.Zero, JMatrix.CreateScale(1f, 2f, 1f), 0f);
        JQuaternion q = JQuaternion.Identity;
        JVector p = JVector.Zero;

        // Both shapes are at the origin and do overlap, so false can only mean that the pair was
        // declined, not that they are apart.
        Assert.False(SphereBoxOverlap.TryOverlap(sphere, stretched, q, q, p, p, out _));
        Assert.False(SphereBoxOverlap.TryOverlap(box, box, q, q, p, p, out _));
        Assert.False(SphereBoxOverlap.TryOverlap(sphere, sphere, q, q, p, p, out _));
    }

    /// <summary>
    /// Fails the test unless the collider adds exactly one shape, so callers can treat the result
    /// as the whole collider.
    /// </summary>
    private static RigidBodyShape Build(Collider collider, in ShapePlacement placement)
    {
        var shapes = new List<RigidBodyShape>();
        collider.BuildShapes(placement, shapes);
        return Assert.Single(shapes);
    }
}
