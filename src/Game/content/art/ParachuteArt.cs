using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Content;

/// <summary>
/// The parachute a car floats down under: a striped, ten-panel dome 4.4 m across with its rim at
/// the origin, and four cords down to a car's roof 2.3 m below, in three sub-meshes (panels of
/// either stripe, cords). Every surface is two-sided, so the dome reads from above and below.
/// </summary>
public static class ParachuteArt
{
    public const float CanopyRadius = 2.2f;
    public const float CanopyHeight = 1.1f;

    /// <summary>How far below the rim the cords meet the car's roof, in metres.</summary>
    public const float CordDrop = 2.3f;

    private const int Panels = 10;

    public static Mesh CreateMesh()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < Panels; i++)
        {
            var a0 = i * MathF.Tau / Panels;
            var a1 = (i + 1) * MathF.Tau / Panels;
            var rim0 = Ring(a0, CanopyRadius, 0f);
            var rim1 = Ring(a1, CanopyRadius, 0f);
            var mid0 = Ring(a0, CanopyRadius * 0.7f, CanopyHeight * 0.75f);
            var mid1 = Ring(a1, CanopyRadius * 0.7f, CanopyHeight * 0.75f);
            var top = new Vector3(0f, CanopyHeight, 0f);
            var stripe = i % 2;
            var outward = Ring((a0 + a1) * 0.5f, 1f, 1f);
            TwoSidedQuad(b, stripe, rim0, rim1, mid1, mid0, outward);
            TwoSidedTriangle(b, stripe, mid0, mid1, top, outward + Vector3.UnitY);
        }

        for (var i = 0; i < 4; i++)
        {
            var a = (i + 0.5f) * MathF.Tau / 4f;
            var rim = Ring(a, CanopyRadius * 0.98f, 0f);
            var roof = new Vector3(MathF.Sin(a) * 0.6f, -CordDrop, MathF.Cos(a) * 1.1f);
            var across = Vector3.Normalize(Vector3.Cross(roof - rim, Vector3.UnitY)) * 0.03f;
            TwoSidedQuad(b, 2, rim - across, rim + across, roof + across, roof - across, Vector3.Cross(across, roof - rim));
        }

        return b.Build("parachute");
    }

    /// <summary>The canopy's stripes (a warm yellow and white) and its dark cords, in sub-mesh order.</summary>
    public static Material[] CreateMaterials() =>
    [
        new Material("parachute yellow", Color.FromBytes(250, 200, 40)),
        new Material("parachute white", Color.FromBytes(245, 245, 240)),
        new Material("parachute cord", Color.FromBytes(50, 50, 55)),
    ];

    private static Vector3 Ring(float angle, float radius, float height) =>
        new(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);

    private static void TwoSidedQuad(MeshBuilder b, int subMesh, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        b.Quad(subMesh, p0, p1, p2, p3, outward);
        b.Quad(subMesh, p0, p1, p2, p3, -outward);
    }

    private static void TwoSidedTriangle(MeshBuilder b, int subMesh, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward)
    {
        b.Triangle(subMesh, p0, p1, p2, outward);
        b.Triangle(subMesh, p0, p1, p2, -outward);
    }
}
