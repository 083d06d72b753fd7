using System.Numerics;
using Raylib_cs;
using EngineMesh = TapRally.Engine.Rendering.Mesh;

namespace TapRally.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes, one per mesh and version. A sub-mesh becomes one or
/// more raylib meshes (raylib indexes with 16 bits, so at most 65,535 vertices each), holding
/// only the vertices it uses, each with a bounding sphere so that the renderer can skip parts out
/// of view. A large sub-mesh (a whole track's road) is cut into parts by a grid on the ground, so
/// that what lies behind the camera costs nothing: with software GL every vertex drawn costs. A
/// copy no longer drawn for a while is freed; all are freed once, before the window closes.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>Frames a copy may go undrawn before it is freed.</summary>
    public const int EvictAfterFrames = 600;

    private const int MaxVerticesPerPart = 65532;

    /// <summary>A sub-mesh with at least this many triangles is cut into ground cells...</summary>
    private const int SplitTriangles = 1024;

    /// <summary>...when it spans more than this many units across the ground.</summary>
    private const float SplitExtent = 80f;

    /// <summary>Cells across the longer side of a cut sub-mesh, unless that would make them smaller than <see cref="MinCellSize"/>.</summary>
    private const int CellsAcross = 6;

    private const float MinCellSize = 40f;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _evict = [];
    private long _frame;
    private bool _disposed;

    /// <summary>Number of meshes with a GPU copy.</summary>
    public int Count => _entries.Count;

    /// <summary>The parts drawing sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/>, uploading it first if needed.</summary>
    public ReadOnlySpan<Part> Get(EngineMesh mesh, int subMesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry) || entry.Version != mesh.Version)
        {
            if (entry is not null)
            {
                entry.Unload();
            }

            entry = Upload(mesh);
            _entries[mesh] = entry;
        }

        entry.LastUsedFrame = _frame;
        return subMesh < entry.SubMeshes.Length ? entry.SubMeshes[subMesh] : [];
    }

    /// <summary>Ends a frame: frees copies not drawn for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsedFrame > EvictAfterFrames)
            {
                _evict.Add(mesh);
            }
        }

        foreach (var mesh in _evict)
        {
            _entries[mesh].Unload();
            _entries.Remove(mesh);
        }

        _evict.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var entry in _entries.Values)
        {
            entry.Unload();
        }

        _entries.Clear();
    }

    private static Entry Upload(EngineMesh mesh)
    {
        var normals = mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : SmoothNormals(mesh);
        var subMeshes = new Part[mesh.SubMeshCount][];
        var remap = new Dictionary<int, int>();
        var partVertices = new List<int>();
        var partIndices = new List<ushort>();
        var parts = new List<Part>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            parts.Clear();
            foreach (var cell in Cells(mesh, mesh.GetTriangles(s)))
            {
                remap.Clear();
                partVertices.Clear();
                partIndices.Clear();
                foreach (var t in cell)
                {
                    if (partVertices.Count + 3 > MaxVerticesPerPart)
                    {
                        parts.Add(Build(mesh, normals, partVertices, partIndices));
                        remap.Clear();
                        partVertices.Clear();
                        partIndices.Clear();
                    }

                    // NOTE: the engine's front faces wind clockwise seen from the front; GL's wind
                    // counter-clockwise, so each triangle goes up as (a, c, b).
                    partIndices.Add(Local(t[0]));
                    partIndices.Add(Local(t[2]));
                    partIndices.Add(Local(t[1]));
                }

                if (partIndices.Count > 0)
                {
                    parts.Add(Build(mesh, normals, partVertices, partIndices));
                }
            }

            subMeshes[s] = [.. parts];
        }

        return new Entry(mesh.Version, subMeshes);

        ushort Local(int index)
        {
            if (!remap.TryGetValue(index, out var local))
            {
                local = partVertices.Count;
                partVertices.Add(index);
                remap[index] = local;
            }

            return (ushort)local;
        }
    }

    /// <summary>The sub-mesh's triangles (as vertex index triples), in one group or, for a large one, grouped by ground cell.</summary>
    internal static List<List<int[]>> Cells(EngineMesh mesh, IReadOnlyList<int> triangles)
    {
        var all = new List<int[]>(triangles.Count / 3);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            all.Add([triangles[t], triangles[t + 1], triangles[t + 2]]);
            for (var k = 0; k < 3; k++)
            {
                min = Vector3.Min(min, mesh.Vertices[triangles[t + k]]);
                max = Vector3.Max(max, mesh.Vertices[triangles[t + k]]);
            }
        }

        var across = MathF.Max(max.X - min.X, max.Z - min.Z);
        if (all.Count < SplitTriangles || across <= SplitExtent)
        {
            return [all];
        }

        var size = MathF.Max(across / CellsAcross, MinCellSize);
        var cells = new SortedDictionary<(int X, int Z), List<int[]>>();
        foreach (var t in all)
        {
            var centre = (mesh.Vertices[t[0]] + mesh.Vertices[t[1]] + mesh.Vertices[t[2]]) / 3f;
            var key = ((int)MathF.Floor((centre.X - min.X) / size), (int)MathF.Floor((centre.Z - min.Z) / size));
            if (!cells.TryGetValue(key, out var cell))
            {
                cell = [];
                cells.Add(key, cell);
            }

            cell.Add(t);
        }

        return [.. cells.Values];
    }

    private static Part Build(EngineMesh source, Vector3[] normals, List<int> vertices, List<ushort> indices)
    {
        var mesh = new Mesh
        {
            VertexCount = vertices.Count,
            TriangleCount = indices.Count / 3,
        };

        // raylib frees these arrays itself in UnloadMesh, so they come from its allocator.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertices.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices.Count * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        var hasUv = source.Uvs.Length == source.Vertices.Length;
        var hasColor = source.Colors.Length == source.Vertices.Length;
        if (hasColor)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertices.Count * 4));
        }

        for (var i = 0; i < vertices.Count; i++)
        {
            var v = source.Vertices[vertices[i]];
            var n = normals[vertices[i]];
            mesh.Vertices[(i * 3) + 0] = v.X;
            mesh.Vertices[(i * 3) + 1] = v.Y;
            mesh.Vertices[(i * 3) + 2] = v.Z;
            mesh.Normals[(i * 3) + 0] = n.X;
            mesh.Normals[(i * 3) + 1] = n.Y;
            mesh.Normals[(i * 3) + 2] = n.Z;
            var uv = hasUv ? source.Uvs[vertices[i]] : Vector2.Zero;

            // Engine textures run bottom up, uploaded top down: v flips.
            mesh.TexCoords[(i * 2) + 0] = uv.X;
            mesh.TexCoords[(i * 2) + 1] = 1f - uv.Y;
            if (hasColor)
            {
                var c = source.Colors[vertices[i]];
                mesh.Colors[(i * 4) + 0] = RaylibConvert.ToByte(c.R);
                mesh.Colors[(i * 4) + 1] = RaylibConvert.ToByte(c.G);
                mesh.Colors[(i * 4) + 2] = RaylibConvert.ToByte(c.B);
                mesh.Colors[(i * 4) + 3] = RaylibConvert.ToByte(c.A);
            }
        }

        for (var i = 0; i < indices.Count; i++)
        {
            mesh.Indices[i] = indices[i];
        }

        Raylib.UploadMesh(&mesh, false);

        // A sphere about the middle of the part's box holds all its vertices.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var index in vertices)
        {
            min = Vector3.Min(min, source.Vertices[index]);
            max = Vector3.Max(max, source.Vertices[index]);
        }

        var centre = (min + max) * 0.5f;
        var radius = 0f;
        foreach (var index in vertices)
        {
            radius = MathF.Max(radius, Vector3.Distance(centre, source.Vertices[index]));
        }

        return new Part(mesh, centre, radius);
    }

    private static Vector3[] SmoothNormals(EngineMesh mesh)
    {
        var normals = new Vector3[mesh.Vertices.Length];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            for (var t = 0; t + 2 < triangles.Count; t += 3)
            {
                var a = mesh.Vertices[triangles[t]];
                var n = Vector3.Cross(mesh.Vertices[triangles[t + 1]] - a, mesh.Vertices[triangles[t + 2]] - a);
                normals[triangles[t]] += n;
                normals[triangles[t + 1]] += n;
                normals[triangles[t + 2]] += n;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }

        return normals;
    }

    /// <summary>One raylib mesh of a sub-mesh, with a sphere (in the mesh's own space) that holds it.</summary>
    public readonly record struct Part(Mesh Mesh, Vector3 Centre, float Radius);

    private sealed class Entry(int version, Part[][] subMeshes)
    {
        public int Version { get; } = version;

        public Part[][] SubMeshes { get; } = subMeshes;

        public long LastUsedFrame { get; set; }

        public void Unload()
        {
            foreach (var parts in SubMeshes)
            {
                foreach (var part in parts)
                {
                    Raylib.UnloadMesh(part.Mesh);
                }
            }
        }
    }
}
