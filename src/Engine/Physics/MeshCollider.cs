using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;
using TapRally.Engine.Rendering;

namespace TapRally.Engine.Physics;

/// <summary>
/// A collider made from a <see cref="Rendering.Mesh"/>: a static triangle mesh (its triangles'
/// front faces collide; all sub-meshes take part, numbered in order), or with
/// <see cref="Convex"/> the convex hull of its vertices, for loose objects that move.
/// </summary>
/// <remarks>
/// Building a static mesh costs about 5 ms per thousand triangles (welding and neighbour search),
/// once, when the collider is built; it is rebuilt when the mesh reports a change.
/// </remarks>
public sealed class MeshCollider : Collider
{
    /// <summary>Above this many vertices a convex hull is sampled instead of taken whole.</summary>
    private const int MaxHullPoints = 256;

    private Mesh? _mesh;
    private bool _convex;
    private bool _warnedConcave;

    // The mesh's triangles as last built: indices over all sub-meshes, and where each sub-mesh starts.
    private int[] _triangles = [];
    private int[] _subMeshStarts = [];

    /// <summary>The mesh; null builds nothing.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            ShapeChanged();
        }
    }

    /// <summary>Collide as the convex hull of the mesh's vertices (needed on a body that moves freely).</summary>
    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex != value)
            {
                _convex = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The triangles of the built shape binned for sphere contacts; null unless it is built as a triangle mesh.</summary>
    internal TriangleGrid? Grid { get; private set; }

    /// <summary>The mesh version the shape was built from.</summary>
    internal int BuiltVersion { get; private set; } = -1;

    /// <summary>The sub-mesh that holds <paramref name="triangleIndex"/> (as in <see cref="RaycastHit.TriangleIndex"/>); −1 when none does.</summary>
    public int GetSubMeshIndex(int triangleIndex)
    {
        EnsureTriangles();
        if (triangleIndex < 0 || triangleIndex >= _triangles.Length / 3)
        {
            return -1;
        }

        var found = Array.BinarySearch(_subMeshStarts, triangleIndex);
        if (found >= 0)
        {
            // Skip empty sub-meshes that start at the same triangle.
            while (found + 1 < _subMeshStarts.Length && _subMeshStarts[found + 1] == triangleIndex)
            {
                found++;
            }

            return found;
        }

        return ~found - 1;
    }

    /// <summary>The three vertex indices of <paramref name="triangleIndex"/>; false when there is no such triangle.</summary>
    public bool GetTriangle(int triangleIndex, out int a, out int b, out int c)
    {
        EnsureTriangles();
        if (triangleIndex < 0 || triangleIndex >= _triangles.Length / 3)
        {
            a = b = c = -1;
            return false;
        }

        a = _triangles[3 * triangleIndex];
        b = _triangles[(3 * triangleIndex) + 1];
        c = _triangles[(3 * triangleIndex) + 2];
        return true;
    }

    internal override void BuildShapes(in ShapePlacement placement, List<RigidBodyShape> shapes)
    {
        Grid = null;
        if (_mesh is null)
        {
            return;
        }

        CaptureTriangles();
        if (_convex || placement.Dynamic)
        {
            WarnConcaveOnMovingBody();
            shapes.Add(BuildHull(placement));
            return;
        }

        var source = _mesh.Vertices;
        var vertices = new Vector3[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            vertices[i] = placement.ToBody(source[i]);
        }

        // A mirrored object turns its triangles' fronts inward: swap two corners to keep them outward.
        var indices = _triangles;
        if (placement.Scale.X * placement.Scale.Y * placement.Scale.Z < 0f)
        {
            indices = (int[])_triangles.Clone();
            for (var i = 0; i < indices.Length; i += 3)
            {
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            }
        }

        var mesh = TriangleMesh.Create<Vector3>(vertices, indices, ignoreDegenerated: true);
        var map = MapTriangles(mesh, vertices, indices);
        var triangles = new ColliderTriangleShape[map.Length];
        for (var k = 0; k < map.Length; k++)
        {
            triangles[k] = new ColliderTriangleShape(this, mesh, k, map[k]);
        }

        // The triangles stay out of Jitter: contacts with them and rays at them go through the grid.
        Grid = new TriangleGrid(mesh, triangles);
    }

    internal override bool TryGetVolume(in ShapePlacement placement, out float volume, out Vector3 centroid)
    {
        volume = 0f;
        centroid = Vector3.Zero;
        if (_mesh is null || !(_convex || placement.Dynamic))
        {
            return false;
        }

        BuildHull(placement).CalculateMassInertia(out _, out var com, out volume);
        centroid = com;
        return volume > 0f;
    }

    private ColliderHullShape BuildHull(in ShapePlacement placement)
    {
        var source = _mesh!.Vertices;
        var points = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            points[i] = placement.ToBody(source[i]);
        }

        if (points.Length > MaxHullPoints)
        {
            var sampled = ShapeHelper.SampleHull(points, 3);
            return new ColliderHullShape(this, CollectionsMarshal.AsSpan(sampled));
        }

        return new ColliderHullShape(this, points);
    }

    private void WarnConcaveOnMovingBody()
    {
        if (!_convex && !_warnedConcave)
        {
            _warnedConcave = true;
            World.Log.LogWarning("{Object}: a mesh collider on a moving body collides as its convex hull", Name);
        }
    }

    private void EnsureTriangles()
    {
        if (_mesh is not null && BuiltVersion != _mesh.Version)
        {
            CaptureTriangles();
        }
    }

    private void CaptureTriangles()
    {
        var mesh = _mesh!;
        var count = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            count += mesh.GetTriangles(s).Count;
        }

        var triangles = new int[count];
        var starts = new int[mesh.SubMeshCount];
        var at = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            starts[s] = at / 3;
            var sub = mesh.GetTriangles(s);
            for (var i = 0; i < sub.Count; i++)
            {
                triangles[at++] = sub[i];
            }
        }

        _triangles = triangles;
        _subMeshStarts = starts;
        BuiltVersion = mesh.Version;
    }

    /// <summary>
    /// The source triangle of each Jitter triangle. Jitter keeps the input order but drops
    /// degenerate triangles, so walk both lists and match corners by position.
    /// </summary>
    private static int[] MapTriangles(TriangleMesh mesh, Vector3[] vertices, int[] indices)
    {
        var built = mesh.Indices;
        var jitterVertices = mesh.Vertices;
        var map = new int[built.Length];
        var source = 0;
        var sourceCount = indices.Length / 3;
        for (var k = 0; k < built.Length; k++)
        {
            var a = (Vector3)jitterVertices[built[k].IndexA];
            var b = (Vector3)jitterVertices[built[k].IndexB];
            var c = (Vector3)jitterVertices[built[k].IndexC];
            while (source < sourceCount
                && !(vertices[indices[3 * source]] == a && vertices[indices[(3 * source) + 1]] == b && vertices[indices[(3 * source) + 2]] == c))
            {
                source++;
            }

            map[k] = source < sourceCount ? source : -1;
            source++;
        }

        return map;
    }
}
