using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TapRally.Engine.Physics;

/// <summary>
/// The triangles of one static mesh collider binned in a grid over the body frame's x–z plane,
/// so that a sphere finds the few triangles near it without a walk down the whole broad-phase
/// tree. Built with the collider's shapes; the frame is the body's, so the grid holds while the
/// body moves.
/// </summary>
internal sealed class TriangleGrid
{
    /// <summary>Smallest width of a cell in metres: a road's triangles are about a metre long.</summary>
    private const float MinCellSize = 2f;

    /// <summary>Most cells along either side, so that a vast mesh keeps a small grid.</summary>
    private const int MaxCellsPerSide = 1024;

    private readonly Vector3[] _corners;
    private readonly Vector3[] _boundsMin;
    private readonly Vector3[] _boundsMax;
    private readonly int[] _cellStart;
    private readonly int[] _cellTriangles;
    private readonly int[] _seen;
    private readonly Vector2 _origin;
    private readonly float _cellSize;
    private readonly int _columns;
    private readonly int _rows;
    private int _query;

    public TriangleGrid(TriangleMesh mesh, ColliderTriangleShape[] shapes)
    {
        Mesh = mesh;
        Shapes = shapes;
        var triangles = mesh.Indices;
        var vertices = mesh.Vertices;
        var count = triangles.Length;
        _corners = new Vector3[3 * count];
        _boundsMin = new Vector3[count];
        _boundsMax = new Vector3[count];
        _seen = new int[count];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var t = 0; t < count; t++)
        {
            Vector3 a = vertices[triangles[t].IndexA], b = vertices[triangles[t].IndexB], c = vertices[triangles[t].IndexC];
            _corners[3 * t] = a;
            _corners[(3 * t) + 1] = b;
            _corners[(3 * t) + 2] = c;
            _boundsMin[t] = Vector3.Min(a, Vector3.Min(b, c));
            _boundsMax[t] = Vector3.Max(a, Vector3.Max(b, c));
            min = Vector3.Min(min, _boundsMin[t]);
            max = Vector3.Max(max, _boundsMax[t]);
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
            ForEachCell(_boundsMin[t], _boundsMax[t], cell => _cellStart[cell + 1]++);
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
            ForEachCell(_boundsMin[t], _boundsMax[t], cell => _cellTriangles[fill[cell]++] = triangle);
        }
    }

    public TriangleMesh Mesh { get; }

    /// <summary>Corners of the box round all triangles (body frame).</summary>
    public Vector3 Min { get; }

    public Vector3 Max { get; }

    /// <summary>The collider's shape for each triangle of <see cref="Mesh"/>, by index.</summary>
    public ColliderTriangleShape[] Shapes { get; }

    public Vector3 Corner(int triangle, int corner) => _corners[(3 * triangle) + corner];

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

        if (++_query == int.MaxValue)
        {
            Array.Clear(_seen);
            _query = 1;
        }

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
                    if (_seen[t] == _query)
                    {
                        continue;
                    }

                    _seen[t] = _query;
                    var lo = _boundsMin[t];
                    var hi = _boundsMax[t];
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
}
