using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Game.Content;

namespace TapRally.Desktop.Scenes.Showcase;

/// <summary>The showcase's own low-poly shapes: a ball, a flat ring, a flat polygon and an aim arrow.</summary>
internal static class ShowcaseMeshes
{
    /// <summary>A sphere of <paramref name="radius"/> round the origin, in latitude bands.</summary>
    public static Mesh Ball(float radius, int bands = 6, int sectors = 10)
    {
        var b = new MeshBuilder();
        Vector3 At(int band, int sector)
        {
            var polar = band * MathF.PI / bands;
            var azimuth = sector * MathF.Tau / sectors;
            return radius * new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
        }

        for (var band = 0; band < bands; band++)
        {
            for (var sector = 0; sector < sectors; sector++)
            {
                var p0 = At(band, sector);
                var p1 = At(band, sector + 1);
                var p2 = At(band + 1, sector + 1);
                var p3 = At(band + 1, sector);
                var outward = p0 + p1 + p2 + p3;
                if (band == 0)
                {
                    b.Triangle(0, p0, p2, p3, outward);
                }
                else if (band == bands - 1)
                {
                    b.Triangle(0, p0, p1, p2, outward);
                }
                else
                {
                    b.Quad(0, p0, p1, p2, p3, outward);
                }
            }
        }

        return b.Build("ball");
    }

    /// <summary>A flat ring in the ground plane between two radii, facing up.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 32)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            Vector3 At(float a, float r) => new(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            b.Quad(0, At(a0, innerRadius), At(a0, outerRadius), At(a1, outerRadius), At(a1, innerRadius), Vector3.UnitY);
        }

        return b.Build("ring");
    }

    /// <summary>A flat polygon in the ground plane (x, z of each point), a fan from its first point, facing up.</summary>
    public static Mesh Flat(Vector2[] outline, string name)
    {
        var b = new MeshBuilder();
        for (var i = 1; i < outline.Length - 1; i++)
        {
            b.Triangle(0, Ground(outline[0]), Ground(outline[i]), Ground(outline[i + 1]), Vector3.UnitY);
        }

        return b.Build(name);

        static Vector3 Ground(Vector2 p) => new(p.X, 0f, p.Y);
    }

    /// <summary>An arrow lying flat from the origin to z = 1, a shaft and a head, so that a scale of its z stretches it.</summary>
    public static Mesh Arrow(float width)
    {
        var b = new MeshBuilder();
        var half = width * 0.5f;
        b.Quad(0, new Vector3(-half * 0.5f, 0f, 0f), new Vector3(-half * 0.5f, 0f, 0.75f), new Vector3(half * 0.5f, 0f, 0.75f), new Vector3(half * 0.5f, 0f, 0f), Vector3.UnitY);
        b.Triangle(0, new Vector3(-half, 0f, 0.75f), new Vector3(0f, 0f, 1f), new Vector3(half, 0f, 0.75f), Vector3.UnitY);
        return b.Build("arrow");
    }

    /// <summary>A mesh object drawn in one colour, optionally unlit (see-through when its alpha is below 1).</summary>
    public static GameObject Solid(World world, string name, Mesh mesh, Color color, bool unlit = false, Transform? parent = null) =>
        SceneKit.MeshObject(world, name, mesh, [new Material(name, color) { Unlit = unlit }], parent);
}
