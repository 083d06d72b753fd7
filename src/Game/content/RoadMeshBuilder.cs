using System.Numerics;
using TapRally.Engine.Rendering;
using TapRally.Engine.Splines;

namespace TapRally.Game.Content;

/// <summary>
/// Sweeps the road's cross-section along the centre line into one welded mesh (neighbouring
/// triangles share their vertices, so a rolling ball meets no seams): asphalt between two kerbs,
/// a dirt shoulder beyond each kerb that falls gently away, and a dirt embankment from the
/// shoulder's edge down to the ground. Sub-meshes: 0 asphalt, 1 kerb, 2 dirt.
/// </summary>
/// <remarks>
/// A ring of <see cref="Columns"/> vertices is laid across the road every ring spacing, in the
/// road's plane (so banking tilts it), from the left embankment's foot to the right one's; the
/// last ring joins the first. Every triangle's front faces up and out of the ground, as the
/// physics needs: the front of (a, b, c) is (b − a) × (c − a). On the inside of a bend the
/// embankment steepens (down to a wall) rather than reach past the bend's centre and fold.
/// </remarks>
internal static class RoadMeshBuilder
{
    public const int Columns = 8;

    /// <summary>Sub-mesh order, which is also the order of the road renderer's materials.</summary>
    public const int Asphalt = 0;

    public const int Kerb = 1;

    public const int Dirt = 2;

    /// <summary>How far the shoulder falls per metre of its width (a drainage slope of about 3.4°).</summary>
    public const float ShoulderFall = 0.06f;

    /// <summary>Horizontal metres of embankment per metre of height (about 34°).</summary>
    public const float EmbankmentRun = 1.5f;

    /// <summary>
    /// On the inside of a bend the embankment's foot stays within this fraction of the bend's
    /// radius from the centre line, so neighbouring feet never bunch up or cross.
    /// </summary>
    public const float InnerFootReach = 0.75f;

    /// <summary>The inner foot follows the tightest radius within this many metres either side, so it moves smoothly.</summary>
    public const double InnerFootWindow = 8.0;

    /// <summary>Most vertices in one mesh: 16-bit indices for the renderer.</summary>
    public const int MaxVertices = 65_534;

    // Sub-mesh of each strip between neighbouring columns, left to right.
    private static readonly int[] StripSubMesh = [Dirt, Dirt, Kerb, Asphalt, Kerb, Dirt, Dirt];

    /// <summary>Rings for a loop of <paramref name="length"/> at about <paramref name="spacing"/>, never more than one mesh holds.</summary>
    public static int RingCount(double length, double spacing) =>
        Math.Clamp((int)Math.Ceiling(length / spacing), 3, MaxVertices / Columns);

    /// <summary>The lowest point of the shoulders' outer edges, sampled every half metre.</summary>
    public static float LowestShoulderEdge(TrackDefinition definition, SplineCurve curve)
    {
        var lowest = float.PositiveInfinity;
        var count = RingCount(curve.Length, 0.5);
        for (var j = 0; j < count; j++)
        {
            var s = curve.Evaluate((double)j / count);
            var edge = TrackShape.ShoulderEdge(definition, s.Size);
            var fall = s.Up * (definition.ShoulderWidth * ShoulderFall);
            lowest = MathF.Min(lowest, MathF.Min((s.Position - (s.Right * edge) - fall).Y, (s.Position + (s.Right * edge) - fall).Y));
        }

        return lowest;
    }

    public static Mesh Build(string name, TrackDefinition definition, SplineCurve curve, float groundY, double spacing)
    {
        var rings = RingCount(curve.Length, spacing);
        var ringSpacing = (float)(curve.Length / rings);
        var vertices = new Vector3[rings * Columns];
        var uvs = new Vector2[vertices.Length];
        var (leftRadius, rightRadius) = InnerRadii(curve, rings, spacing);
        Span<Vector3> section = stackalloc Vector3[Columns];
        Span<float> across = stackalloc float[Columns];
        for (var j = 0; j < rings; j++)
        {
            var percent = (double)j / rings;
            CrossSection(definition, curve.Evaluate(percent), leftRadius[j], rightRadius[j], groundY, section, across);
            for (var i = 0; i < Columns; i++)
            {
                vertices[(j * Columns) + i] = section[i];
                uvs[(j * Columns) + i] = new Vector2(across[i] * 0.25f, j * ringSpacing * 0.25f);
            }
        }

        var triangles = new List<int>[] { [], [], [] };
        for (var j = 0; j < rings; j++)
        {
            var here = j * Columns;
            var next = ((j + 1) % rings) * Columns;
            for (var i = 0; i < Columns - 1; i++)
            {
                // Left to right across, forward along: (a, c, b) and (b, c, d) face up.
                int a = here + i, b = here + i + 1, c = next + i, d = next + i + 1;
                var list = triangles[StripSubMesh[i]];
                list.Add(a);
                list.Add(c);
                list.Add(b);
                list.Add(b);
                list.Add(c);
                list.Add(d);
            }
        }

        var mesh = new Mesh(name) { Vertices = vertices, Uvs = uvs };
        mesh.SetTriangles(Asphalt, [.. triangles[Asphalt]]);
        mesh.SetTriangles(Kerb, [.. triangles[Kerb]]);
        mesh.SetTriangles(Dirt, [.. triangles[Dirt]]);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// For each ring, the tightest radius within <see cref="InnerFootWindow"/> of bends to the
    /// left and to the right (infinite where there is none).
    /// </summary>
    private static (float[] Left, float[] Right) InnerRadii(SplineCurve curve, int rings, double spacing)
    {
        var radius = new float[rings];
        for (var j = 0; j < rings; j++)
        {
            var curvature = TrackShape.LateralCurvature(curve, (double)j / rings, Math.Max(2.0, spacing));
            radius[j] = MathF.Abs(curvature) > 1e-6f ? MathF.CopySign(1f / MathF.Abs(curvature), curvature) : float.PositiveInfinity;
        }

        var window = (int)Math.Ceiling(InnerFootWindow / (curve.Length / rings));
        var left = new float[rings];
        var right = new float[rings];
        for (var j = 0; j < rings; j++)
        {
            left[j] = float.PositiveInfinity;
            right[j] = float.PositiveInfinity;
            for (var k = j - window; k <= j + window; k++)
            {
                var r = radius[((k % rings) + rings) % rings];
                if (r > 0f)
                {
                    right[j] = MathF.Min(right[j], r);
                }
                else
                {
                    left[j] = MathF.Min(left[j], -r);
                }
            }
        }

        return (left, right);
    }

    /// <summary>
    /// The ring at one sample, left to right: embankment foot, shoulder edge, kerb edge, asphalt
    /// edge, and the same mirrored; <paramref name="across"/> gets each column's distance from
    /// the centre line, negative to the left.
    /// </summary>
    private static void CrossSection(TrackDefinition definition, in SplineSample s, float leftRadius, float rightRadius, float groundY, Span<Vector3> section, Span<float> across)
    {
        var asphalt = s.Size * 0.5f;
        var kerb = asphalt + definition.KerbWidth;
        var shoulder = kerb + definition.ShoulderWidth;
        var fall = s.Up * (definition.ShoulderWidth * ShoulderFall);
        var centre = s.Position;
        var right = s.Right;

        section[1] = centre - (right * shoulder) - fall;
        section[2] = centre - (right * kerb);
        section[3] = centre - (right * asphalt);
        section[4] = centre + (right * asphalt);
        section[5] = centre + (right * kerb);
        section[6] = centre + (right * shoulder) - fall;

        var outward = Vector3.Normalize(new Vector3(right.X, 0f, right.Z));
        var leftRun = MathF.Min((section[1].Y - groundY) * EmbankmentRun, MathF.Max(0f, (InnerFootReach * leftRadius) - shoulder));
        var rightRun = MathF.Min((section[6].Y - groundY) * EmbankmentRun, MathF.Max(0f, (InnerFootReach * rightRadius) - shoulder));

        section[0] = section[1] - (outward * leftRun);
        section[0].Y = groundY;
        section[7] = section[6] + (outward * rightRun);
        section[7].Y = groundY;

        across[0] = -shoulder - leftRun;
        across[1] = -shoulder;
        across[2] = -kerb;
        across[3] = -asphalt;
        across[4] = asphalt;
        across[5] = kerb;
        across[6] = shoulder;
        across[7] = shoulder + rightRun;
    }
}
