using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TapRally.Engine.Physics;

/// <summary>
/// The triangles of one static mesh collider binned in a grid over the body frame's x–z plane,
/// so that a sphere finds the few triangles near it without a walk down the whole broad-phase
/// tree. Built with the collider's shapes; the frame is the body's, so the grid holds while the
/// body moves.
/// </summary>
internal sealed partial class TriangleGrid
{
    /// <summary>Smallest width of a cell in metres: a road's triangles are about a metre long.</summary>
    private const float MinCellSize = 2f;

    /// <summary>Most cells along either side, so that a vast mesh keeps a small grid.</summary>
    private const int MaxCellsPerSide = 1024;

    private readonly Triangle[] _triangles;
    private readonly int[] _cellStart;
    private readonly int[] _cellTriangles;
    private readonly int[] _seen;
    private readonly Vector2 _origin;
    private readonly float _cellSize;
    private readonly int _columns;
    private readonly int _rows;
    private int _query;
    private Vector3 _boundsPosition;
    private Quaternion _boundsRotation;
    private Vector3 _worldMin;
    private Vector3 _worldMax;
    private bool _hasWorldBounds;

    public TriangleGrid(TriangleMesh mesh, ColliderTriangleShape[] shapes)
    {
        Mesh = mesh;
        Shapes = shapes;
        var triangles = mesh.Indices;
        var vertices = mesh.Vertices;
        var count = triangles.Length;
        _triangles = new Triangle[count];
        _seen = new int[count];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var t = 0; t < count; t++)
        {
            Vector3 a = vertices[triangles[t].IndexA], b = vertices[triangles[t].IndexB], c = vertices[triangles[t].IndexC];
            ref var triangle = ref _triangles[t];
            (triangle.A, triangle.B, triangle.C, triangle.Normal) = (a, b, c, triangles[t].Normal);
            triangle.Min = Vector3.Min(a, Vector3.Min(b, c));
            triangle.Max = Vector3.Max(a, Vector3.Max(b, c));
            min = Vector3.Min(min, triangle.Min);
            max = Vector3.Max(max, triangle.Max);
        }

        if (count == 0)
        {
            min = max = Vector3.Zero;
        }

        Min = min;
        Max = max;
        _origin = new Vector2(min.X, min.Z);
        _cellSize = MathF.Max(MinCellSize, MathF.Max(max.X - min.X, max.Z - min.Z) / MaxCellsPerSide);
        _columns = (int)MathF.Floor((max.X - min.X) / _cellSize) + 1;
        _rows = (int)MathF.Floor((max.Z - min.Z) / _cellSize) + 1;

        // Two passes over the triangles' cells: count per cell, then fill (one flat array).
        _cellStart = new int[(_columns * _rows) + 1];
        for (var t = 0; t < count; t++)
        {
            ForEachCell(_triangles[t].Min, _triangles[t].Max, cell => _cellStart[cell + 1]++);
        }

        for (var i = 1; i < _cellStart.Length; i++)
        {
            _cellStart[i] += _cellStart[i - 1];
        }

        _cellTriangles = new int[_cellStart[^1]];
        var fill = (int[])_cellStart.Clone();
        for (var t = 0; t < count; t++)
        {
            var triangle = t;
            ForEachCell(_triangles[t].Min, _triangles[t].Max, cell => _cellTriangles[fill[cell]++] = triangle);
        }
    }

    public TriangleMesh Mesh { get; }

    /// <summary>Corners of the box round all triangles (body frame).</summary>
    public Vector3 Min { get; }

    public Vector3 Max { get; }

    /// <summary>The collider's shape for each triangle of <see cref="Mesh"/>, by index.</summary>
    public ColliderTriangleShape[] Shapes { get; }

    /// <summary>The triangle's corners in the body frame, in the mesh's order.</summary>
    public void GetCorners(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        ref readonly var t = ref _triangles[triangle];
        (a, b, c) = (t.A, t.B, t.C);
    }

    /// <summary>The unit normal of the triangle's front, (b − a) × (c − a).</summary>
    public Vector3 Normal(int triangle) => _triangles[triangle].Normal;

    /// <summary>
    /// Whether a world box may meet the triangles of a body at the given pose: the box round all
    /// triangles in world space, remade only when the body has moved, is a quick first test that
    /// spares the frame change and the cell walk for a mesh far away.
    /// </summary>
    public bool MayMeet(Vector3 min, Vector3 max, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        if (!_hasWorldBounds || bodyPosition != _boundsPosition || bodyRotation != _boundsRotation)
        {
            (_worldMin, _worldMax) = BoxAround(Min, Max, Vector3.Zero, bodyRotation, bodyPosition);
            (_boundsPosition, _boundsRotation, _hasWorldBounds) = (bodyPosition, bodyRotation, true);
        }

        return min.X <= _worldMax.X && max.X >= _worldMin.X
            && min.Y <= _worldMax.Y && max.Y >= _worldMin.Y
            && min.Z <= _worldMax.Z && max.Z >= _worldMin.Z;
    }

    /// <summary>
    /// Adds to <paramref name="found"/>, in ascending order and each once, the triangles whose
    /// bounds meet the box (body frame).
    /// </summary>
    public void Query(Vector3 min, Vector3 max, List<int> found)
    {
        if (min.X > Max.X || max.X < Min.X || min.Y > Max.Y || max.Y < Min.Y || min.Z > Max.Z || max.Z < Min.Z)
        {
            return;
        }

        BeginWalk();

        var first = found.Count;
        var (x0, z0) = Cell(min);
        var (x1, z1) = Cell(max);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = (z * _columns) + x;
                for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                {
                    var t = _cellTriangles[i];
                    if (!FirstVisit(t))
                    {
                        continue;
                    }

                    var lo = _triangles[t].Min;
                    var hi = _triangles[t].Max;
                    if (lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y && lo.Z <= max.Z && hi.Z >= min.Z)
                    {
                        found.Add(t);
                    }
                }
            }
        }

        // Cells list their triangles in ascending order, but a box over several cells interleaves them.
        if (x1 > x0 || z1 > z0)
        {
            found.Sort(first, found.Count - first, null);
        }
    }

    /// <summary>The box round a box's eight corners moved by <paramref name="before"/>, turned, then moved by <paramref name="after"/>.</summary>
    internal static (Vector3 Min, Vector3 Max) BoxAround(Vector3 min, Vector3 max, Vector3 before, Quaternion rotation, Vector3 after)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var moved = after + Vector3.Transform(corner + before, rotation);
            lo = Vector3.Min(lo, moved);
            hi = Vector3.Max(hi, moved);
        }

        return (lo, hi);
    }

    /// <summary>Starts a walk over cells: no triangle has been seen yet.</summary>
    private void BeginWalk()
    {
        if (++_query == int.MaxValue)
        {
            Array.Clear(_seen);
            _query = 1;
        }
    }

    /// <summary>True the first time a walk reaches the triangle (a triangle is listed in every cell it spans).</summary>
    private bool FirstVisit(int triangle)
    {
        if (_seen[triangle] == _query)
        {
            return false;
        }

        _seen[triangle] = _query;
        return true;
    }

    private (int X, int Z) Cell(Vector3 point) => (
        Math.Clamp((int)MathF.Floor((point.X - _origin.X) / _cellSize), 0, _columns - 1),
        Math.Clamp((int)MathF.Floor((point.Z - _origin.Y) / _cellSize), 0, _rows - 1));

    private void ForEachCell(Vector3 min, Vector3 max, Action<int> action)
    {
        var (x0, z0) = Cell(min);
        var (x1, z1) = Cell(max);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                action((z * _columns) + x);
            }
        }
    }

    /// <summary>What a walk reads of one triangle, side by side in memory: corners, front normal, bounds, and what the quick ray test needs.</summary>
    private struct Triangle
    {
        public Vector3 A;
        public Vector3 B;
        public Vector3 C;
        public Vector3 Normal;
        public Vector3 Min;
        public Vector3 Max;
    }
}
