using System.Numerics;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Content;

/// <summary>Low-poly meshes of the track props, each standing on its local origin with +z as its front.</summary>
internal static class PropMeshes
{
    public const float ConeHeight = 0.75f;
    public const float ConeRadius = 0.28f;
    public const float BarrelHeight = 0.9f;
    public const float BarrelRadius = 0.3f;
    public const float BoardWidth = 6f;
    public const float BoardHeight = 3f;
    public const float PostHeight = 2.6f;

    /// <summary>A cone on a round base: a closed convex solid.</summary>
    public static Mesh Cone()
    {
        const int Sides = 10;
        var builder = new MeshBuilder();
        var apex = new Vector3(0f, ConeHeight, 0f);
        var inside = new Vector3(0f, ConeHeight * 0.3f, 0f);
        for (var i = 0; i < Sides; i++)
        {
            var a = Rim(ConeRadius, 0f, i, Sides);
            var b = Rim(ConeRadius, 0f, i + 1, Sides);
            Outward(builder, a, b, apex, inside);
            Outward(builder, a, b, Vector3.Zero, inside);
        }

        return builder.Build("cone");
    }

    /// <summary>A barrel: a closed twelve-sided cylinder.</summary>
    public static Mesh Barrel()
    {
        const int Sides = 12;
        var builder = new MeshBuilder();
        var top = new Vector3(0f, BarrelHeight, 0f);
        var inside = new Vector3(0f, BarrelHeight * 0.5f, 0f);
        for (var i = 0; i < Sides; i++)
        {
            var a = Rim(BarrelRadius, 0f, i, Sides);
            var b = Rim(BarrelRadius, 0f, i + 1, Sides);
            var c = Rim(BarrelRadius, BarrelHeight, i + 1, Sides);
            var d = Rim(BarrelRadius, BarrelHeight, i, Sides);
            builder.Quad(0, a, b, c, d, ((a + b + c + d) * 0.25f) - inside);
            Outward(builder, a, b, Vector3.Zero, inside);
            Outward(builder, d, c, top, inside);
        }

        return builder.Build("barrel");
    }

    /// <summary>A board on two posts; sub-mesh 0 is the board, 1 the posts.</summary>
    public static Mesh Billboard()
    {
        var builder = new MeshBuilder();
        var boardBottom = PostHeight - 0.1f;
        builder.Box(0, new Vector3(-BoardWidth * 0.5f, boardBottom, -0.1f), new Vector3(BoardWidth * 0.5f, boardBottom + BoardHeight, 0.1f));
        foreach (var x in new[] { -BoardWidth * 0.35f, BoardWidth * 0.35f })
        {
            builder.Box(1, new Vector3(x - 0.125f, 0f, -0.325f), new Vector3(x + 0.125f, PostHeight, -0.075f));
        }

        return builder.Build("billboard");
    }

    /// <summary>A flat, upward-facing rectangle of <paramref name="size"/> (width along x, length along z) centred on the origin.</summary>
    public static Mesh Flat(string name, Vector2 size)
    {
        var builder = new MeshBuilder();
        var x = size.X * 0.5f;
        var z = size.Y * 0.5f;
        builder.Quad(0, new Vector3(-x, 0f, -z), new Vector3(x, 0f, -z), new Vector3(x, 0f, z), new Vector3(-x, 0f, z), Vector3.UnitY);
        return builder.Build(name);
    }

    /// <summary>A triangle of a convex solid, facing away from <paramref name="inside"/>.</summary>
    private static void Outward(MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c, Vector3 inside) =>
        builder.Triangle(0, a, b, c, ((a + b + c) / 3f) - inside);

    private static Vector3 Rim(float radius, float y, int i, int sides)
    {
        var angle = 2.0 * Math.PI * i / sides;
        return new Vector3((float)(radius * Math.Sin(angle)), y, (float)(radius * Math.Cos(angle)));
    }
}
