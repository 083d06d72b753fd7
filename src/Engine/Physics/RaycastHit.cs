using System.Numerics;

namespace TapRally.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, int triangleIndex)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        Rigidbody = collider.AttachedRigidbody;
        TriangleIndex = triangleIndex;
    }

    /// <summary>World position of the hit.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the hit (a mesh triangle's front-face normal).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin, in world units.</summary>
    public float Distance { get; }

    /// <summary>The collider hit (null only in a default value).</summary>
    public Collider Collider { get; }

    /// <summary>The rigid body the collider belongs to; null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The transform of the body hit, or of the collider when it is static.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>
    /// The triangle hit on a <see cref="MeshCollider"/>, numbered over the mesh's sub-meshes in
    /// order (sub-mesh 0's triangles first); −1 for other colliders. See
    /// <see cref="MeshCollider.GetSubMeshIndex"/>.
    /// </summary>
    public int TriangleIndex { get; }
}
