using System.Numerics;
using TapRally.Engine.Rendering;

namespace TapRally.Engine.Tests.Physics;

/// <summary>Small meshes for physics tests and benchmarks, front faces up.</summary>
public static class TestMeshes
{
    /// <summary>
    /// A flat grid in the xz plane at height 0, centred on the origin, of
    /// <paramref name="cellsX"/> × <paramref name="cellsZ"/> square cells, two triangles each. With
    /// <paramref name="splitAtX"/> the cells left of that x go to sub-mesh 0 and the rest to sub-mesh 1.
    /// </summary>
    public static Mesh Grid(int cellsX, int cellsZ, float cell = 1f, float? splitAtX = null)
    {
        var x0 = -cellsX * cell / 2f;
        var z0 = -cellsZ * cell / 2f;
        return Surface(cellsX, cellsZ, (i, j) => new Vector3(x0 + (i * cell), 0f, z0 + (j * cell)), splitAtX);
    }

    /// <summary>
    /// A road-like strip along +z of <paramref name="width"/> metres, 1 m cells: a flat run, then
    /// a hill of <paramref name="hillHeight"/> over <paramref name="hillLength"/> metres (a cosine
    /// bump), then flat again, then a 90° bend to the right of radius <paramref name="bendRadius"/>,
    /// banked by <paramref name="bankDegrees"/> (ramped in and out over <paramref name="bankRamp"/>
    /// of the bend at each end), then a flat run along +x. Returns the mesh and its
    /// centre line (one point per metre, at road height), so a test can drive along it.
    /// </summary>
    public static (Mesh Mesh, Vector3[] CentreLine) Track(
        float width = 12f,
        float flatLength = 120f,
        float hillLength = 120f,
        float hillHeight = 2f,
        float bendRadius = 80f,
        float bankDegrees = 15f,
        float bankRamp = 0.3f,
        float exitLength = 100f)
    {
        var line = new List<(Vector3 Point, Vector3 Right, float Bank)>();
        for (var z = 0f; z < flatLength + hillLength + flatLength; z += 1f)
        {
            var y = 0f;
            var along = z - flatLength;
            if (along > 0f && along < hillLength)
            {
                y = hillHeight * 0.5f * (1f - MathF.Cos(2f * MathF.PI * along / hillLength));
            }

            line.Add((new Vector3(0f, y, z), Vector3.UnitX, 0f));
        }

        var bendStart = new Vector3(0f, 0f, (2f * flatLength) + hillLength);
        var centre = bendStart + new Vector3(bendRadius, 0f, 0f);
        var steps = (int)MathF.Ceiling(bendRadius * MathF.PI / 2f);
        for (var k = 0; k <= steps; k++)
        {
            var a = MathF.PI / 2f * k / steps;
            var point = centre + new Vector3(-bendRadius * MathF.Cos(a), 0f, bendRadius * MathF.Sin(a));
            var right = Vector3.Normalize(centre - point);

            var ramp = MathF.Min(1f, MathF.Min(k, steps - k) / (steps * bankRamp));
            line.Add((point, right, bankDegrees * ramp));
        }

        var exitStart = centre + new Vector3(0f, 0f, bendRadius);
        for (var x = 1f; x <= exitLength; x += 1f)
        {
            line.Add((exitStart + new Vector3(x, 0f, 0f), -Vector3.UnitZ, 0f));
        }

        var across = (int)width;
        var mesh = Surface(across, line.Count - 1, (i, j) =>
        {
            var (point, right, bank) = line[j];
            var offset = (i * width / across) - (width / 2f);

            // Banked: the outside edge (left of a right-hand bend) rises.
            var tilt = bank * MathX.Deg2Rad;
            return point + (right * (offset * MathF.Cos(tilt))) - (Vector3.UnitY * (offset * MathF.Sin(tilt)));
        });
        var centreLine = new Vector3[line.Count];
        for (var j = 0; j < line.Count; j++)
        {
            centreLine[j] = line[j].Point;
        }

        return (mesh, centreLine);
    }

    /// <summary>A closed convex box mesh of the given edge lengths, centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var mesh = new Mesh("box")
        {
            Vertices =
            [
                new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
                new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
            ],
        };
        mesh.SetTriangles(0, [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5]);
        return mesh;
    }

    /// <summary>A grid of vertices (i across, j along) with two up-facing triangles per cell.</summary>
    private static Mesh Surface(int cellsI, int cellsJ, Func<int, int, Vector3> vertex, float? splitAtX = null)
    {
        var vertices = new Vector3[(cellsI + 1) * (cellsJ + 1)];
        for (var j = 0; j <= cellsJ; j++)
        {
            for (var i = 0; i <= cellsI; i++)
            {
                vertices[(j * (cellsI + 1)) + i] = vertex(i, j);
            }
        }

        var first = new List<int>();
        var second = new List<int>();
        for (var j = 0; j < cellsJ; j++)
        {
            for (var i = 0; i < cellsI; i++)
            {
                var a = (j * (cellsI + 1)) + i;
                var b = a + 1;
                var c = a + cellsI + 1;
                var d = c + 1;
                var target = splitAtX is { } split && vertices[a].X >= split ? second : first;

                // (b − a) × (c − a) must point up: with x right and z forward, go a → c → b.
                target.AddRange([a, c, b, b, c, d]);
            }
        }

        var mesh = new Mesh("grid") { Vertices = vertices };
        mesh.SetTriangles(0, [.. first]);
        if (splitAtX is not null)
        {
            mesh.SetTriangles(1, [.. second]);
        }

        return mesh;
    }
}
