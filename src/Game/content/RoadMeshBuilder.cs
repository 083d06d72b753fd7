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
/// A ring of vertices is laid across the road every ring spacing, in the road's plane (so banking
/// tilts it), from the left embankment's foot to the right one's; the last ring joins the first.
/// The asphalt is split across into strips no wider than <see cref="MaxStripWidth"/>: where the
/// banking changes, a quad twists, and its two triangles meet at a crease whose angle grows with
/// the quad's width; narrow strips keep a fast ball from being kicked up at those creases. Every triangle's front faces up and out of the ground, as the
/// physics needs: the front of (a, b, c) is (b − a) × (c − a). On the inside of a bend the
/// embankment steepens (down to a wall) rather than reach past the bend's centre and fold.
/// </remarks>
internal static class RoadMeshBuilder
{
    /// <summary>Widest strip of asphalt between two columns of vertices, in metres.</summary>
    public const float MaxStripWidth = 3.5f;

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

    /// <summary>
    /// Rings sit this fraction of a ring spacing past whole steps, so that the start point (where
    /// the cars stand still, and their ground rays with them) lies inside a triangle: neither on a
    /// ring's edge nor on a quad's diagonal, which crosses the centre line half-way between rings.
    /// NOTE: a ray exactly along a shared edge can slip between the two triangles.
    /// </summary>
    public const double RingPhase = 0.25;

    /// <summary>Most vertices in one mesh: 16-bit indices for the renderer.</summary>
    public const int MaxVertices = 65_534;

    /// <summary>
    /// Strips of asphalt across the road: enough for its widest point, and an odd number, so that
    /// the centre line (where cars start and bots aim) runs along the middle of a strip rather
    /// than along a shared edge.
    /// </summary>
    public static int AsphaltStrips(TrackDefinition definition)
    {
        var widest = 0f;
        foreach (var point in definition.Points)
        {
            widest = MathF.Max(widest, point.Size);
        }

        var strips = Math.Max(1, (int)MathF.Ceiling(widest / MaxStripWidth));
        return strips % 2 == 0 ? strips + 1 : strips;
    }

    /// <summary>Vertices per ring: two feet, two shoulder edges, two kerb edges and the asphalt's columns.</summary>
    public static int Columns(TrackDefinition definition) => 7 + AsphaltStrips(definition);

    /// <summary>Rings for a loop of <paramref name="length"/> at about <paramref name="spacing"/>, never more than one mesh holds.</summary>
    public static int RingCount(double length, double spacing, int columns) =>
        Math.Clamp((int)Math.Ceiling(length / spacing), 3, MaxVertices / columns);

    /// <summary>The lowest point of the shoulders' outer edges, sampled every half metre.</summary>
    public static float LowestShoulderEdge(TrackDefinition definition, SplineCurve curve)
    {
        var lowest = float.PositiveInfinity;
        var count = (int)Math.Ceiling(curve.Length / 0.5);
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
        var columns = Columns(definition);
        var rings = RingCount(curve.Length, spacing, columns);
        var ringSpacing = (float)(curve.Length / rings);
        var vertices = new Vector3[rings * columns];
        var uvs = new Vector2[vertices.Length];
        var (leftRadius, rightRadius) = InnerRadii(curve, rings, spacing);
        var section = new Vector3[columns];
        var across = new float[columns];
        for (var j = 0; j < rings; j++)
        {
            var percent = (j + RingPhase) / rings;
            CrossSection(definition, curve.Evaluate(percent), leftRadius[j], rightRadius[j], groundY, section, across);
            for (var i = 0; i < columns; i++)
            {
                vertices[(j * columns) + i] = section[i];
                uvs[(j * columns) + i] = new Vector2(across[i] * 0.25f, j * ringSpacing * 0.25f);
            }
        }

        // Sub-mesh of each strip between neighbouring columns, left to right.
        var strips = new int[columns - 1];
        Array.Fill(strips, Asphalt);
        strips[0] = strips[1] = strips[^1] = strips[^2] = Dirt;
        strips[2] = strips[^3] = Kerb;
        var triangles = new List<int>[] { [], [], [] };
        for (var j = 0; j < rings; j++)
        {
            var here = j * columns;
            var next = ((j + 1) % rings) * columns;
            for (var i = 0; i < columns - 1; i++)
            {
                // Left to right across, forward along: (a, c, b) and (b, c, d) face up.
                int a = here + i, b = here + i + 1, c = next + i, d = next + i + 1;
                var list = triangles[strips[i]];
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
            var curvature = TrackShape.LateralCurvature(curve, (j + RingPhase) / rings, Math.Max(2.0, spacing));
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
    /// The ring at one sample, left to right: embankment foot, shoulder edge, kerb edge, the
    /// asphalt's columns, and the same mirrored; <paramref name="across"/> gets each column's
    /// distance from the centre line, negative to the left.
    /// </summary>
    private static void CrossSection(TrackDefinition definition, in SplineSample s, float leftRadius, float rightRadius, float groundY, Vector3[] section, float[] across)
    {
        var last = section.Length - 1;
        var asphalt = s.Size * 0.5f;
        var kerb = asphalt + definition.KerbWidth;
        var shoulder = kerb + definition.ShoulderWidth;
        var fall = s.Up * (definition.ShoulderWidth * ShoulderFall);
        var centre = s.Position;
        var right = s.Right;

        section[1] = centre - (right * shoulder) - fall;
        section[2] = centre - (right * kerb);
        var strips = last - 6;
        for (var k = 0; k <= strips; k++)
        {
            var x = asphalt * ((2f * k / strips) - 1f);
            section[3 + k] = centre + (right * x);
            across[3 + k] = x;
        }

        section[last - 2] = centre + (right * kerb);
        section[last - 1] = centre + (right * shoulder) - fall;

        var outward = Vector3.Normalize(new Vector3(right.X, 0f, right.Z));
        var leftRun = MathF.Min((section[1].Y - groundY) * EmbankmentRun, MathF.Max(0f, (InnerFootReach * leftRadius) - shoulder));
        var rightRun = MathF.Min((section[last - 1].Y - groundY) * EmbankmentRun, MathF.Max(0f, (InnerFootReach * rightRadius) - shoulder));

        section[0] = section[1] - (outward * leftRun);
        section[0].Y = groundY;
        section[last] = section[last - 1] + (outward * rightRun);
        section[last].Y = groundY;

        across[0] = -shoulder - leftRun;
        across[1] = -shoulder;
        across[2] = -kerb;
        across[last - 2] = kerb;
        across[last - 1] = shoulder;
        across[last] = shoulder + rightRun;
    }
}
