/*
 * Builds tracks from the small JSON ring in TestTracks and checks the resulting scene objects and
 * meshes. The path is the same throughout the scene tests: parse the file, let TrackGeometry
 * compute curve and meshes, let TrackBuilder make a template, and instantiate that template in a
 * World. The checks then compare the copy's children, found by name, with the geometry they came
 * from. The last test skips the scene and examines the prop meshes alone, as closed solids.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;
using TapRally.Engine.Splines;
using TapRally.Game.Content;

namespace TapRally.Game.Tests.Tracks;

public class TrackBuilderTests
{
    /// <summary>
    /// Away from the origin on every axis, so that a local position mistaken for a world position
    /// shows up.
    /// </summary>
    private static readonly Vector3 Offset = new(200f, 10f, -50f);
    private static readonly Quaternion Turn = Rotation.Euler(0f, 90f, 0f);

    [Fact]
    public void A_track_copy_carries_its_spline_road_ground_line_and_props_where_the_copy_is_placed()
    {
        var geometry = TrackGeometry.Build(TestTracks.RingTrack());
        var world = new World();
        GameObject? decorated = null;
        // The callback receives the root and the track definition; the identity check below shows
        // that this root is the placed copy and not the template.
        var root = world.Instantiate(TrackBuilder.CreateTemplate(geometry, (r, t) => decorated = t.Name == "ring" ? r : null), Offset, Turn);

        Assert.Same(root, decorated);
        Assert.Equal("ring(Clone)", root.Name);
        Assert.Equal("Track", root.Tag);
        var spline = root.GetComponent<Spline>()!;
        Assert.True(spline.IsClosed);
        Assert.Equal(16, spline.PointCount);
        // The copy's rotation applies before its offset; the curve itself is in the track's own
        // coordinates.
        Assert.True(Vector3.Distance(Offset + Vector3.Transform(geometry.Curve.Evaluate(0.3).Position, Turn), spline.Evaluate(0.3).Position) < 1e-3f);

        var road = root.Transform.Find("Road")!.GameObject;
        Assert.Same(geometry.RoadMesh, road.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(["asphalt", "kerb", "dirt"], road.GetComponent<MeshRenderer>()!.SharedMaterials.Select(m => m.Name));

        var line = root.Transform.Find("Start-Finish Line")!;
        // 0.93 is the trackFinishPercent that the ring file sets, so the two must change together.
        var finish = spline.Evaluate(0.93);
        Assert.True(Vector3.Distance(finish.Position, line.Position) < 1e-3f);
        Assert.True(MathX.Angle(finish.Forward, line.Forward) < 0.1f);
        Assert.Equal(["finish white", "finish black"], line.GetComponent<MeshRenderer>()!.SharedMaterials.Select(m => m.Name));
    }

    [Fact]
    public void The_ground_lies_below_the_whole_road_and_reaches_well_beyond_it()
    {
        var geometry = TrackGeometry.Build(TestTracks.RingTrack());
        var world = new World();
        // No rotation here, so mesh bounds can be compared with world positions by adding the
        // offset alone.
        var root = world.Instantiate(TrackBuilder.CreateTemplate(geometry), Offset, Quaternion.Identity);
        var ground = root.Transform.Find("Ground")!;

        var (min, max) = geometry.RoadMesh.Bounds();
        // The ground sits level with the lowest point of the road mesh, so no part of the road
        // dips below it.
        Assert.Equal(min.Y, ground.Position.Y - Offset.Y, 1e-4f);
        Assert.True(geometry.GroundY <= geometry.Curve.Evaluate(0.0).Position.Y - TrackGeometry.GroundDepth);
        var groundMesh = ground.GetComponent<MeshFilter>()!.Mesh!;
        var (groundMin, groundMax) = groundMesh.Bounds();
        // The ground must extend at least 100 beyond the road on all four sides.
        Assert.True(ground.Position.X + groundMin.X <= Offset.X + min.X - 100f && ground.Position.X + groundMax.X >= Offset.X + max.X + 100f);
        Assert.True(ground.Position.Z + groundMin.Z <= Offset.Z + min.Z - 100f && ground.Position.Z + groundMax.Z >= Offset.Z + max.Z + 100f);
        var t = groundMesh.GetTriangles(0);
        for (var i = 0; i < t.Count; i += 3)
        {
            var a = groundMesh.Vertices[t[i]];
            // The cross product of two sides gives the face normal from the winding order; a
            // positive Y means that the triangle faces up.
            Assert.True(Vector3.Cross(groundMesh.Vertices[t[i + 1]] - a, groundMesh.Vertices[t[i + 2]] - a).Y > 0f, "faces up");
        }

        Assert.Equal("grass", ground.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }

    [Theory]
    [InlineData(null, "Ground", "grass", 0f)]
    [InlineData("\"sand\"", "Ground", "sand", 0f)]
    [InlineData("\"water\"", "Ground %water", "water", TrackGeometry.WaterFloorDepth)]
    public void The_ground_is_grass_sand_or_water_over_a_safety_floor_and_is_driven_on_like_the_road(string? kind, string name, string material, float floorDepth)
    {
        // The kind is raw JSON, hence the inner quotes. Null removes the field, which the ring
        // does not have anyway, so the first row tests the default, grass.
        var track = TrackFile.Parse(TestTracks.Ring().With("ground", kind).ToJsonString(), TestTracks.FileName).Track!;
        var geometry = TrackGeometry.Build(track);
        var world = new World();
        var root = world.Instantiate(TrackBuilder.CreateTemplate(geometry, (r, _) => r.AddComponent<Track>()), Offset, Quaternion.Identity);

        var ground = root.Transform.Find(name)!.GameObject;
        Assert.Equal(material, ground.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Equal(kind != "\"water\"", ground.GetComponent<MeshRenderer>()!.CastShadows);
        var floor = ground.GetComponent<BoxCollider>()!;
        Assert.True(floor.Enabled);
        // Centre plus half the height is the top of the box. It is flush with the surface for
        // grass and sand, and lies WaterFloorDepth below it for water.
        Assert.Equal(-floorDepth, floor.Center.Y + (floor.Size.Y * 0.5f), 1e-5f);
        Assert.Equal("Texture", ground.Tag);
        Assert.Equal("Texture", root.Transform.Find("Road")!.GameObject.Tag);
        // Road and ground share a tag that the props must not carry.
        Assert.All(root.Transform.Find("Props")!.Children, p => Assert.NotEqual("Texture", p.GameObject.Tag));
    }

    [Fact]
    public void Props_are_named_with_their_markers_and_stand_where_the_file_puts_them()
    {
        var track = TestTracks.RingTrack();
        var geometry = TrackGeometry.Build(track);
        var world = new World();
        var root = world.Instantiate(TrackBuilder.CreateTemplate(geometry), Vector3.Zero, Quaternion.Identity);
        var props = root.Transform.Find("Props")!;

        // The number counts within one kind, so three different props are all number 1; the part
        // after the percent sign is the marker.
        Assert.Equal(["Cone 1 %physics", "Billboard 1 %billboard", "Water 1 %water"], props.Children.Select(c => c.Name));
        var at = geometry.Curve.Evaluate(0.25);
        Assert.True(Vector3.Distance(at.Position + (at.Right * 3f), props.GetChild(0).Position) < 1e-3f, "the cone stands on the road, 3 m right of the centre line");
        // The pond lies slightly above the ground, so the two surfaces do not coincide.
        Assert.Equal(geometry.GroundY + 0.05f, props.GetChild(2).Position.Y, 1e-4f);
        Assert.Equal(geometry.GroundY, props.GetChild(1).Position.Y, 1e-4f);
        foreach (var prop in props.Children)
        {
            Assert.NotNull(prop.GetComponent<MeshFilter>()!.Mesh);
            Assert.NotEmpty(prop.GetComponent<MeshRenderer>()!.SharedMaterials);
        }
    }

    [Fact]
    public void Copies_of_a_track_share_one_set_of_meshes()
    {
        var geometry = TrackGeometry.Build(TestTracks.RingTrack());
        var world = new World();
        var template = TrackBuilder.CreateTemplate(geometry);

        var first = world.Instantiate(template);
        var second = world.Instantiate(template);

        // The same object is required, not an equal one: a change to the mesh through one copy
        // would show in the other.
        Assert.Same(
            first.Transform.Find("Road")!.GetComponent<MeshFilter>()!.Mesh,
            second.Transform.Find("Road")!.GetComponent<MeshFilter>()!.Mesh);
    }

    [Theory]
    [InlineData("cone")]
    [InlineData("barrel")]
    [InlineData("billboard")]
    public void Prop_meshes_are_closed_solids_whose_faces_look_outward(string kind)
    {
        var mesh = kind switch
        {
            "cone" => PropMeshes.Cone(),
            "barrel" => PropMeshes.Barrel(),
            _ => PropMeshes.Billboard(),
        };

        var volume = 0.0;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i < t.Count; i += 3)
            {
                Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
                // Sums signed tetrahedra between the origin and each face. For a closed mesh this
                // is its volume wherever the origin lies, and it comes out negative if the faces
                // look inward.
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
                foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                {
                    // Each directed edge of a closed, consistently wound surface is met once each way.
                    edges[(Round(p), Round(q))] = edges.GetValueOrDefault((Round(p), Round(q))) + 1;
                }
            }
        }

        // Cone and barrel are measured as polygons with 10 and 12 sides, not as circles. The
        // cone's base is 5 × sin 36°, about 2.94 times the radius squared instead of 3.14, a gap
        // far wider than the tolerance. The billboard is a board 0.2 thick plus two square posts.
        var expected = kind switch
        {
            "cone" => 10 * 0.5 * PropMeshes.ConeRadius * PropMeshes.ConeRadius * Math.Sin(2 * Math.PI / 10) * PropMeshes.ConeHeight / 3.0,
            "barrel" => 12 * 0.5 * PropMeshes.BarrelRadius * PropMeshes.BarrelRadius * Math.Sin(2 * Math.PI / 12) * PropMeshes.BarrelHeight,
            _ => (PropMeshes.BoardWidth * PropMeshes.BoardHeight * 0.2) + (2 * 0.25 * 0.25 * PropMeshes.PostHeight),
        };
        Assert.Equal(expected, volume, expected * 1e-4);
        // A count of 2 in one direction would mean a doubled face or a neighbour wound the wrong
        // way.
        Assert.All(edges, e => Assert.Equal(1, e.Value));
        // An edge without its reverse borders a hole.
        Assert.All(edges, e => Assert.True(edges.ContainsKey((e.Key.Item2, e.Key.Item1)), "every edge is met from the other side"));
    }

    /// <summary>
    /// Edges are matched by position, since faces may use separate vertices at the same corner;
    /// rounding to 4 decimals makes tiny float differences between them vanish.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
