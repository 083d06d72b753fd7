using System.Numerics;
using TapRally.Engine.Rendering;

namespace TapRally.Engine.Tests.Physics;

/// <summary>
/// A mesh ray turns triangles away by a quick test before the exact one; the quick test must never
/// turn away a triangle the exact test takes, at its corners and edges, for rays grazing its
/// plane, for slivers and walls, far from the world's origin.
/// </summary>
public sealed class TriangleQuickTestTests
{
    public static TheoryData<string, float> Meshes => new()
    {
        // name, distance of the mesh from the world's origin
        { "terrain", 0f },
        { "terrain", 3000f },
        { "soup", 0f },
        { "soup", 20000f },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Quick_test_turns_away_only_triangles_the_exact_test_misses(string kind, float offset)
    {
        var random = new Random(kind.Length + (int)offset);
        float Between(double size) => (float)(((random.NextDouble() * 2.0) - 1.0) * size);
        var mesh = kind == "terrain" ? Terrain(random, offset) : Soup(random, offset);
        var world = new World();
        var collider = Bodies.StaticMesh(world, mesh);
        world.Physics.Flush();
        var grid = collider.Grid!;
        var count = grid.Shapes.Length;

        var (turnedAway, taken) = (0, 0);
        for (var i = 0; i < 20_000; i++)
        {
            var triangle = random.Next(count);
            grid.GetCorners(triangle, out var a, out var b, out var c);
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 origin, direction;
            switch (i % 4)
            {
                case 0:
                    // At a corner, or at an edge from a hair inside to a hair outside, from anywhere.
                    var (from, to) = random.Next(3) switch { 0 => (a, b), 1 => (b, c), _ => (c, a) };
                    var across = Vector3.Cross(normal, to - from) * (float)Math.Pow(10.0, -random.Next(3, 7)) * (random.Next(2) == 0 ? 1f : -1f);
                    var point = random.Next(3) == 0 ? from : Vector3.Lerp(from, to, (float)random.NextDouble()) + across;
                    direction = Vector3.Normalize(new Vector3(Between(1.0), Between(1.0), Between(1.0)) - (normal * 0.3f));
                    origin = point - (direction * (float)(random.NextDouble() * 5.0));
                    break;
                case 1:
                    // Along the triangle's plane, or all but along it.
                    origin = a + ((b - a) * Between(3.0)) + ((c - a) * Between(3.0));
                    var tilt = random.Next(3) switch { 0 => 0f, 1 => Between(1e-6), _ => Between(1e-3) };
                    direction = Vector3.Normalize(Vector3.Normalize(((b - a) * Between(1.0)) + ((c - a) * Between(1.0))) + (normal * tilt));
                    break;
                case 2:
                    // Straight down onto a corner, an edge or inside, or a few micrometres off, as a car's ground ray.
                    var below = random.Next(3) switch { 0 => b, 1 => Vector3.Lerp(a, c, (float)random.NextDouble()), _ => Vector3.Lerp(a, Vector3.Lerp(b, c, 0.5f), 0.5f) };
                    origin = below + new Vector3(Between(3e-6), 1f + (float)random.NextDouble(), Between(3e-6));
                    direction = -Vector3.UnitY;
                    break;
                default:
                    origin = ((a + b + c) / 3f) + new Vector3(Between(30.0), Between(5.0), Between(30.0));
                    direction = Vector3.Normalize(new Vector3(Between(1.0), Between(1.0) - 0.5f, Between(1.0)));
                    break;
            }

            var length = i % 5 == 0 ? float.MaxValue : (float)(random.NextDouble() * 20.0);
            foreach (var nearby in new[] { triangle, (triangle + 1) % count, random.Next(count) })
            {
                var exact = grid.ExactTestTakes(nearby, origin, direction, length);
                var quick = grid.QuickTestTurnsAway(nearby, origin, direction, length);
                Assert.False(exact && quick, $"{kind} at {offset}: triangle {nearby}, ray from {origin} along {direction}, {length} long");
                turnedAway += quick ? 1 : 0;
                taken += exact ? 1 : 0;
            }
        }

        // Both tests have work to do: the quick test is not a test that never answers.
        Assert.True(turnedAway > 10_000 && taken > 1_000, $"{turnedAway} turned away, {taken} taken");
    }

    /// <summary>A bumpy terrain of 30 × 30 jittered one-metre cells.</summary>
    private static Mesh Terrain(Random random, float offset)
    {
        float Between(double size) => (float)(((random.NextDouble() * 2.0) - 1.0) * size);
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        const int Cells = 30;
        for (var j = 0; j <= Cells; j++)
        {
            for (var i = 0; i <= Cells; i++)
            {
                vertices.Add(new Vector3(offset + i + Between(0.3), Between(0.5), offset + j + Between(0.3)));
            }
        }

        for (var j = 0; j < Cells; j++)
        {
            for (var i = 0; i < Cells; i++)
            {
                var k = (j * (Cells + 1)) + i;
                indices.AddRange([k, k + Cells + 1, k + 1, k + 1, k + Cells + 1, k + Cells + 2]);
            }
        }

        var mesh = new Mesh("terrain") { Vertices = [.. vertices] };
        mesh.SetTriangles(0, [.. indices]);
        return mesh;
    }

    /// <summary>Three hundred triangles of many sizes in a 40 m box: plain ones, walls, slivers.</summary>
    private static Mesh Soup(Random random, float offset)
    {
        float Between(double size) => (float)(((random.NextDouble() * 2.0) - 1.0) * size);
        var vertices = new List<Vector3>();
        for (var t = 0; t < 300; t++)
        {
            var size = (float)Math.Pow(10.0, (random.NextDouble() * 2.0) - 1.0);
            var a = new Vector3(offset + Between(20.0), Between(5.0), offset + Between(20.0));
            var e1 = new Vector3(Between(size), Between(size * 0.2), Between(size));
            var e2 = (t % 3) switch
            {
                0 => (e1 * 1.0005f) + new Vector3(0f, size * 1e-3f, 0f),
                1 => new Vector3(0f, Between(size), 0f),
                _ => new Vector3(Between(size), Between(size * 0.2), Between(size)),
            };
            vertices.AddRange([a, a + e1, a + e2]);
        }

        var mesh = new Mesh("soup") { Vertices = [.. vertices] };
        mesh.SetTriangles(0, [.. Enumerable.Range(0, vertices.Count)]);
        return mesh;
    }
}
