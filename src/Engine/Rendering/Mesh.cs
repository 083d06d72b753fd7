using System.Numerics;

namespace TapRally.Engine.Rendering;

/// <summary>
/// Triangle mesh data shared by renderers and colliders: one vertex list and one index list per
/// sub-mesh. Triangles wind clockwise seen from their front (left-handed, y up), so the front
/// normal of (a, b, c) is (b − a) × (c − a).
/// </summary>
public sealed class Mesh
{
    private readonly List<int[]> _subMeshes = [];

    public Mesh(string name = "mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = [];

    /// <summary>Per-vertex normals; empty until set or computed.</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>Per-vertex texture coordinates; may be empty.</summary>
    public Vector2[] Uvs { get; set; } = [];

    /// <summary>Per-vertex colours; may be empty (the material's colour is then used alone).</summary>
    public Color[] Colors { get; set; } = [];

    /// <summary>Bumped on every change so that caches (GPU buffers, collider shapes) can rebuild.</summary>
    public int Version { get; private set; }

    public int SubMeshCount => _subMeshes.Count;

    /// <summary>Indices of sub-mesh <paramref name="index"/>, three per triangle.</summary>
    public IReadOnlyList<int> GetTriangles(int index) => _subMeshes[index];

    /// <summary>Replaces or appends sub-mesh <paramref name="index"/>.</summary>
    public void SetTriangles(int index, int[] triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("triangle index count must be a multiple of 3", nameof(triangles));
        }

        while (_subMeshes.Count <= index)
        {
            _subMeshes.Add([]);
        }

        _subMeshes[index] = triangles;
        Version++;
    }

    /// <summary>Total triangle count over all sub-meshes.</summary>
    public int TriangleCount
    {
        get
        {
            var count = 0;
            foreach (var sub in _subMeshes)
            {
                count += sub.Length / 3;
            }

            return count;
        }
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Smooth per-vertex normals from the triangles' front faces.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        foreach (var sub in _subMeshes)
        {
            for (var i = 0; i < sub.Length; i += 3)
            {
                var a = Vertices[sub[i]];
                var b = Vertices[sub[i + 1]];
                var c = Vertices[sub[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                normals[sub[i]] += n;
                normals[sub[i + 1]] += n;
                normals[sub[i + 2]] += n;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }

        Normals = normals;
        Version++;
    }

    /// <summary>Axis-aligned bounds of the vertices, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return (min, max);
    }
}
