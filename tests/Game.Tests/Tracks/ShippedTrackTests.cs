/*
 * Checks the track files that ship with the game, as data and as the curves and meshes built from
 * them. File names feed the theories, and each test loads its file, derives a curve or geometry
 * and measures it. Tests over the whole catalog check the grouping and that the set offers the
 * intended variety. The private helpers turn meshes and curves into simple measures: triangle
 * normals, edge counts and alternating bends. Lengths are in metres, and positions along a track
 * are fractions from 0 to 1.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.Splines;
using TapRally.Game.Content;

namespace TapRally.Game.Tests.Tracks;

public class ShippedTrackTests
{
    /// <summary>
    /// Only file names are handed out, which keeps machine paths out of the test names; Load joins
    /// the directory back on. The ordinal sort gives the same order whatever order the file system
    /// returns.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var files = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(TrackCatalog.DefaultDirectory, "*.json").Order(StringComparer.Ordinal))
        {
            files.Add(Path.GetFileName(path));
        }

        return files;
    }

    [Fact]
    public void The_catalog_loads_every_shipped_file_two_warm_up_tracks_then_four_normal_ones()
    {
        var catalog = TrackCatalog.Load();

        // Checked first, so that a file that fails to load is reported by its error and not merely
        // as a name missing from the lists.
        Assert.Empty(catalog.Errors);
        Assert.Equal(["meadow", "lakeside"], catalog.WarmUp.Select(t => t.Name));
        Assert.Equal(["canyon", "switchback", "ridge", "harbour"], catalog.Normal.Select(t => t.Name));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_shipped_track_is_a_closed_loop_of_400_to_900_m_with_its_finish_inside_its_range(string file)
    {
        var track = Load(file);
        var world = new World();
        var spline = TrackBuilder.Build(world.CreateObject(track.Name), TrackGeometry.Build(track));

        Assert.True(spline.IsClosed);
        Assert.True(spline.Curve.IsClosed);
        Assert.InRange(spline.CalculateLength(), 400.0, 900.0);
        Assert.Equal(track.CreateCurve().Length, spline.Length, 1e-6);
        var start = spline.Evaluate(0.0);
        // This point lies 0.01 m before the end of the loop; on a 500 m track that is the fraction
        // 0.99998. On a closed loop it must be about that far from the start, and the limit of
        // 0.011 m leaves 1 mm for rounding.
        var justBefore = spline.Evaluate(1.0 - (0.01 / spline.Length));
        Assert.True(Vector3.Distance(start.Position, justBefore.Position) < 0.011f, "the loop closes on itself");
        Assert.True(MathX.Angle(start.Forward, justBefore.Forward) < 0.5f, "without a kink at the seam");
        Assert.InRange(track.TrackStartPercent, 0.0, 1.0);
        Assert.True(track.TrackFinishPercent > track.TrackStartPercent && track.TrackFinishPercent < 1.0);
        // The stretch from the finish to the end of the loop must measure 15 to 40 m.
        Assert.InRange(spline.CalculateLength(track.TrackFinishPercent, 1.0), 15.0, 40.0);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_cars_line_up_on_a_straight_and_the_finish_lies_on_one(string file)
    {
        var track = Load(file);
        var curve = track.CreateCurve();
        var bends = TrackMeasures.BendCurvature(curve);
        var spacing = TrackMeasures.SampleSpacing(curve);

        // The grid runs 40 m from the start; the line sits 10 m either side of the finish.
        var finish = (int)(track.TrackFinishPercent * bends.Length);
        for (var i = 0; i < bends.Length; i++)
        {
            var metres = i * spacing;
            if (metres <= 40.0 || Math.Abs(i - finish) * spacing <= 10.0)
            {
                // Curvature is one over the radius, so staying below 1/150 means a radius of more
                // than 150 m. The absolute value is needed because the sign tells left bends from
                // right ones.
                Assert.True(Math.Abs(bends[i]) < 1.0 / 150.0, $"bend of radius {1.0 / bends[i]:0} m at {metres:0} m");
            }
        }
    }

    [Fact]
    public void The_warm_up_tracks_are_gentle_and_the_normal_ones_have_hairpins_s_bends_hills_and_a_crest_to_jump()
    {
        var catalog = TrackCatalog.Load();
        foreach (var track in catalog.WarmUp)
        {
            var curve = track.CreateCurve();
            // The largest curvature belongs to the tightest bend, so its inverse is the smallest
            // radius on the track: a curvature of 0.05 would be 20 m and fail.
            Assert.True(1.0 / TrackMeasures.BendCurvature(curve).Max(Math.Abs) > 25.0, $"{track.Name}: a tight bend");
            Assert.True(TrackMeasures.TakeOffSpeed(curve) > 40.0, $"{track.Name}: a crest that throws cars");
            Assert.True(track.Points.Max(p => p.Position.Y) - track.Points.Min(p => p.Position.Y) < 4f, $"{track.Name}: a steep hill");
        }

        var normal = catalog.Normal.Select(t => (Track: t, Curve: t.CreateCurve())).ToArray();
        // This asks for at least two tracks with a bend under 20 m radius, not for two such bends
        // on one track.
        Assert.True(normal.Count(n => 1.0 / TrackMeasures.BendCurvature(n.Curve).Max(Math.Abs) < 20.0) >= 2, "hairpins");
        Assert.Contains(normal, n => HasSBend(n.Curve));
        Assert.Contains(normal, n => n.Track.Points.Max(p => p.Position.Y) - n.Track.Points.Min(p => p.Position.Y) > 8f);

        // A fast car (35 m/s) leaves the ground over the crest; one at 20 m/s stays on it.
        Assert.Contains(normal, n => TrackMeasures.TakeOffSpeed(n.Curve) is > 20.0 and < 35.0);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_road_is_one_welded_mesh_facing_up_with_asphalt_kerb_and_dirt(string file)
    {
        var geometry = TrackGeometry.Build(Load(file));

        Assert.Equal(["asphalt", "kerb", "dirt"], geometry.RoadMaterials.Select(m => m.Name));
        foreach (var mesh in new[] { geometry.RoadMesh, geometry.RoadPhysicsMesh })
        {
            Assert.Equal(3, mesh.SubMeshCount);
            Assert.True(mesh.Vertices.Length < 65_535, $"{mesh.Name}: {mesh.Vertices.Length} vertices");
            Assert.All(Enumerable.Range(0, 3), s => Assert.NotEmpty(mesh.GetTriangles(s)));
            for (var s = 0; s < 3; s++)
            {
                // The cosine of 45° is about 0.707, so the limit of 0.7 leaves a little slack. The
                // limit just below zero lets an upright wall pass despite rounding. A triangle
                // without area has a NaN normal, which fails either comparison.
                foreach (var normal in FrontNormals(mesh, s))
                {
                    // Asphalt, kerbs and shoulders bank at most 45°; embankments may steepen to walls but never overhang.
                    Assert.True(s == 2 ? normal.Y > -1e-4f : normal.Y > 0.7f, $"{mesh.Name}, sub-mesh {s}: front normal {normal}");
                }
            }

            // Welded: each edge is shared by two triangles, except the embankments' feet, open along the ground.
            var rings = mesh.Vertices.Length / RoadMeshBuilder.Columns(geometry.Definition);
            var edges = EdgeUses(mesh);
            Assert.All(edges.Values, uses => Assert.InRange(uses, 1, 2));
            // On a closed loop each ring adds one open edge along the left foot and one along the
            // right. More would mean a crack in the mesh, fewer a missing foot.
            Assert.Equal(2 * rings, edges.Count(e => e.Value == 1));
            Assert.All(edges.Where(e => e.Value == 1), e => Assert.Equal(geometry.GroundY, mesh.Vertices[e.Key.A].Y));
        }

        var columns = RoadMeshBuilder.Columns(geometry.Definition);
        // Divided by the columns, this says that the physics road has at most half the rings plus
        // one, the extra one allowing for an odd number: 101 rings permit 51.
        Assert.True(geometry.RoadPhysicsMesh.Vertices.Length * 2 <= geometry.RoadMesh.Vertices.Length + (2 * columns), "the physics road has half the rings");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void No_two_stretches_of_road_overlap_unless_one_passes_well_above_the_other(string file)
    {
        var track = Load(file);
        var curve = track.CreateCurve();
        var count = (int)(curve.Length / 2.0);
        var samples = Enumerable.Range(0, count).Select(i => curve.Evaluate((double)i / count)).ToArray();
        // Samples lie about 2 m apart, so this is the number of steps in 60 m. Pairs closer along
        // the road are skipped, since neighbouring stretches are near each other by nature.
        var apart = (int)(60.0 / (curve.Length / count));
        for (var i = 0; i < count; i++)
        {
            // Near the start the upper bound shrinks, because the loop joins the last samples to
            // the first. With 300 samples, 30 steps apart and i = 10, j stops before 280, which is
            // 30 steps back from i through the seam.
            for (var j = i + apart; j < count - (apart - i > 0 ? apart - i : 0); j++)
            {
                var a = samples[i];
                var b = samples[j];
                var horizontal = Vector2.Distance(new Vector2(a.Position.X, a.Position.Z), new Vector2(b.Position.X, b.Position.Z));
                // Between two centre lines there must be room for half of each road, plus one kerb
                // and one shoulder belonging to each.
                var needed = (a.Size * 0.5f) + (b.Size * 0.5f) + (2f * track.KerbWidth) + (2f * track.ShoulderWidth);
                Assert.True(horizontal >= needed || MathF.Abs(a.Position.Y - b.Position.Y) > 5f, $"{track.Name}: {a.Percent:0.000} and {b.Percent:0.000} overlap ({horizontal:0.0} m apart)");
            }
        }
    }

    private static TrackDefinition Load(string file)
    {
        var result = TrackFile.Load(Path.Combine(TrackCatalog.DefaultDirectory, file));
        // Asserting first shows the loader's own error message and justifies treating the track as
        // not null on the next line.
        Assert.True(result.Succeeded, result.Error);
        return result.Track!;
    }

    private static bool HasSBend(SplineCurve curve)
    {
        // A bend of under 40 m radius one way, then the other way within 60 m.
        var bends = TrackMeasures.BendCurvature(curve);
        var within = (int)(60.0 / TrackMeasures.SampleSpacing(curve));
        for (var i = 0; i < bends.Length; i++)
        {
            for (var j = i + 1; j < i + within && j < bends.Length; j++)
            {
                // Both bends must be tighter than 40 m radius and differ in sign, that is, turn
                // opposite ways. The straight between them may be of any length within the window.
                if (Math.Abs(bends[i]) > 1.0 / 40.0 && Math.Abs(bends[j]) > 1.0 / 40.0 && Math.Sign(bends[i]) != Math.Sign(bends[j]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The cross product of two edges follows the winding of the corners, so a triangle wound the
    /// wrong way yields a normal pointing down and is caught by the caller.
    /// </summary>
    private static IEnumerable<Vector3> FrontNormals(Mesh mesh, int subMesh)
    {
        var t = mesh.GetTriangles(subMesh);
        for (var i = 0; i < t.Count; i += 3)
        {
            var a = mesh.Vertices[t[i]];
            yield return Vector3.Normalize(Vector3.Cross(mesh.Vertices[t[i + 1]] - a, mesh.Vertices[t[i + 2]] - a));
        }
    }

    private static Dictionary<(int A, int B), int> EdgeUses(Mesh mesh)
    {
        var uses = new Dictionary<(int, int), int>();
        // Counting runs over all sub-meshes together, because the asphalt and its kerb share
        // edges. Counted one by one, those borders would look open.
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i < t.Count; i += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    int a = t[i + k], b = t[i + ((k + 1) % 3)];
                    // Neighbouring triangles with the same winding cross a shared edge in opposite
                    // directions. Putting the smaller index first files (7, 3) and (3, 7) under
                    // one key, so the edge counts as two uses.
                    var key = a < b ? (a, b) : (b, a);
                    uses[key] = uses.GetValueOrDefault(key) + 1;
                }
            }
        }

        return uses;
    }
}
