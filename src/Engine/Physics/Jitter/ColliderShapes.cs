using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

/// <summary>What the engine needs to know of each Jitter shape it builds for a collider.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>Radius of a sphere shape; 0 for every other shape.</summary>
    float SphereRadius { get; }

    /// <summary>Centre of a sphere shape in the body frame.</summary>
    JVector SphereCentre { get; }

    /// <summary>The mesh triangle (numbered over all sub-meshes), or −1.</summary>
    int TriangleIndex { get; }
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;

    public float SphereRadius => Radius;

    public JVector SphereCentre => JVector.Zero;

    public int TriangleIndex => -1;
}

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;

    public float SphereRadius => 0f;

    public JVector SphereCentre => JVector.Zero;

    public int TriangleIndex => -1;
}

/// <summary>The convex hull of a point set (a convex mesh collider).</summary>
internal sealed class ColliderHullShape(Collider collider, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public Collider Collider { get; } = collider;

    public float SphereRadius => 0f;

    public JVector SphereCentre => JVector.Zero;

    public int TriangleIndex => -1;
}

/// <summary>
/// A static mesh's triangle. It never enters Jitter (see <see cref="MeshContacts"/>): its number
/// keys the mesh's contact records and its support map serves the convex search on it.
/// </summary>
internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index, int sourceTriangle) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;

    public float SphereRadius => 0f;

    public JVector SphereCentre => JVector.Zero;

    public int TriangleIndex { get; } = sourceTriangle;
}

/// <summary>A sphere or box moved (and turned) off the body's centre of mass.</summary>
internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform, float sphereRadius)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Collider { get; } = collider;

    public float SphereRadius { get; } = sphereRadius;

    public JVector SphereCentre => Translation;

    public int TriangleIndex => -1;

    /// <summary>Whether the shape's turn in its body keeps lengths (no scale or shear): settled once, as it never changes.</summary>
    public bool TurnKeepsLengths { get; } = SphereBoxOverlap.IsRotation(transform);
}
