/*
 * Casts rays into small physics worlds and checks what comes back: which collider, how far, which
 * normal and triangle. Each test builds its own World, fills it through the Bodies and TestMeshes
 * helpers or a Build callback, and casts without stepping the simulation, so the expected
 * distances follow from the placed geometry alone. Three theories take their rows from the static
 * tables Rays, MeshRays and RowRays, where a null name stands for a miss; the facts cover single
 * rules such as front faces, layers, late changes and allocation. Worlds are not shared, so the
 * tests do not depend on their order.
 */
using System.Numerics;
using TapRally.Engine.Physics;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Ground top at 0; a unit sphere on layer 0 at (0, 5, 0); a unit sphere on layer 2 at
    /// (5, 5, 0); a trigger box of 2 m at (−5, 5, 0).
    /// </summary>
    private static World Scene()
    {
        // The three shapes stand 5 m apart in x, so a vertical ray at x = 0, 5 or −5 can meet just
        // one of them before the ground. Moving or resizing one changes the distances in Rays:
        // each top is at 5 + 1 = 6, which a ray from height 10 reaches after 4 m.
        var world = new World();
        Bodies.Ground(world);
        world.Build(() =>
        {
            var plain = world.CreateObject("plain");
            plain.Transform.Position = new Vector3(0f, 5f, 0f);
            plain.AddComponent<SphereCollider>().Radius = 1f;

            var ignored = world.CreateObject("ignored");
            // Kept out of DefaultRaycastLayers but inside AllLayers. The same ray at x = 5
            // therefore reaches the ground after 10 m with the first mask and this sphere after 4
            // m with the second.
            ignored.Layer = PhysicsWorld.IgnoreRaycastLayer;
            ignored.Transform.Position = new Vector3(5f, 5f, 0f);
            ignored.AddComponent<SphereCollider>().Radius = 1f;

            var trigger = world.CreateObject("trigger");
            trigger.Transform.Position = new Vector3(-5f, 5f, 0f);
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 2f);
            box.IsTrigger = true;
        });
        return world;
    }

    /// <summary>
    /// Expected distances are in metres along the ray, whatever the length of the direction: (0,
    /// −7, 0) from height 3 still gives 3, not 3/7. A ray that starts inside a solid shape does not
    /// report that shape, so one from the middle of the plain sphere goes on to the ground at 5,
    /// and one from inside the ground box finds nothing. In rows that expect a miss the last number
    /// is not compared.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, QueryTriggerInteraction, string?, float> Rays => new()
    {
        // name, origin, direction, max distance, mask, triggers, expected object (null: miss), expected distance
        { "straight down onto the ground", new(20f, 3f, 0f), -Vector3.UnitY, 10f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "ground", 3f },
        { "direction need not be unit", new(20f, 3f, 0f), new(0f, -7f, 0f), 10f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "ground", 3f },
        { "too short to reach", new(20f, 3f, 0f), -Vector3.UnitY, 2.9f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0f },
        { "pointing away", new(20f, 3f, 0f), Vector3.UnitY, 100f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0f },
        { "unlimited length", new(20f, 3f, 0f), -Vector3.UnitY, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "ground", 3f },
        { "nearest of two", new(0f, 10f, 0f), -Vector3.UnitY, 20f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "plain", 4f },
        { "layer 2 skipped by default", new(5f, 10f, 0f), -Vector3.UnitY, 20f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "ground", 10f },
        { "layer 2 hit when asked for", new(5f, 10f, 0f), -Vector3.UnitY, 20f, PhysicsWorld.AllLayers, QueryTriggerInteraction.UseGlobal, "ignored", 4f },
        { "mask without layer 0", new(0f, 10f, 0f), -Vector3.UnitY, 20f, 1 << 5, QueryTriggerInteraction.UseGlobal, null, 0f },
        { "starting inside a sphere passes out of it", new(0f, 5f, 0f), -Vector3.UnitY, 20f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "ground", 5f },
        { "starting inside the ground box", new(20f, -0.25f, 0f), -Vector3.UnitY, 20f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0f },
        { "triggers are hit by default", new(-5f, 10f, 0f), -Vector3.UnitY, 20f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "trigger", 4f },
        { "triggers skipped on request", new(-5f, 10f, 0f), -Vector3.UnitY, 20f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "ground", 10f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_hits_the_nearest_collider_it_may_hit(string name, Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        var world = Scene();

        var hit = world.Physics.Raycast(origin, direction, out var info, maxDistance, mask, triggers);

        // "is" binds tighter than "==", so this reads hit == (expected is not null): a row fails
        // both when a hit is absent and when one is unexpected. The row's name is the failure
        // message.
        Assert.True(hit == expected is not null, name);
        if (expected is not null)
        {
            Assert.Equal(expected, info.Collider.Name);
            Assert.Equal(distance, info.Distance, 3);
            // The hit point is checked separately from the distance. It has to be rebuilt with the
            // normalised direction, since the distance is in metres: for (0, −7, 0) the unit
            // vector is (0, −1, 0), and 3 m from height 3 ends at height 0.
            var unit = Vector3.Normalize(direction);
            Assert.True(Vector3.Distance(origin + (unit * distance), info.Point) < 1e-3f, name);
        }
    }

    [Fact]
    public void Hit_reports_surface_normal_and_body()
    {
        var world = Scene();
        // At x = 30 the ball is clear of the scene's other shapes. The ray starts at z = −10 and
        // meets the sphere's near side at z = −1, hence 9 m and a normal pointing back along −z.
        var rb = Bodies.Ball(world, new Vector3(30f, 5f, 0f), radius: 1f);

        Assert.True(world.Physics.Raycast(new Vector3(30f, 5f, -10f), Vector3.UnitZ, out var hit, 20f));

        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(rb.Transform, hit.Transform);
        // A sphere has no triangles, and −1 marks that. Code that looks up a triangle or sub-mesh
        // from a hit has to expect this value.
        Assert.Equal(-1, hit.TriangleIndex);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f);
        Assert.Equal(9f, hit.Distance, 3);
    }

    [Fact]
    public void Mesh_hit_names_its_triangle_and_sub_mesh()
    {
        var world = new World();
        // Ten by ten cells of two triangles make 200 triangles, numbered 0 to 199 across both
        // sub-meshes. The split at x = 0 puts the first two sample points in sub-mesh 0 and the
        // last two in sub-mesh 1.
        var mesh = TestMeshes.Grid(10, 10, splitAtX: 0f);
        var collider = Bodies.StaticMesh(world, mesh);

        foreach (var (x, z, subMesh) in new[] { (-3.3f, 1.2f, 0), (-0.2f, -4.6f, 0), (0.2f, 4.6f, 1), (4.9f, -0.1f, 1) })
        {
            Assert.True(world.Physics.Raycast(new Vector3(x, 1f, z), -Vector3.UnitY, out var hit, 2f));
            Assert.Same(collider, hit.Collider);
            Assert.Equal(subMesh, collider.GetSubMeshIndex(hit.TriangleIndex));

            // The triangle's corners (over all sub-meshes, in order) surround the hit point.
            Assert.True(collider.GetTriangle(hit.TriangleIndex, out var a, out var b, out var c));
            foreach (var corner in new[] { a, b, c })
            {
                // GetTriangle gives indices into the mesh's own vertices. They can be compared
                // with the world-space ray only because the mesh is left unmoved and unturned; a
                // placed mesh would need its transform applied first.
                var v = mesh.Vertices[corner];
                // Cells are 1 m wide, so no corner of the right triangle is more than 1 m from the
                // hit in x or z. For (−3.3, 1.2) the cell runs from −4 to −3 and from 1 to 2,
                // which puts the corners at most 0.8 away.
                Assert.True(MathF.Abs(v.X - x) <= 1f && MathF.Abs(v.Z - z) <= 1f);
            }
        }

        // Index 200 is one past the last triangle, and the lookup answers −1 instead of throwing.
        Assert.Equal(-1, collider.GetSubMeshIndex(200));
    }

    /// <summary>
    /// Whole-number x and z from −3 to 3 are inner vertices of the grid, where several triangles
    /// meet. A ray there lies on the border of all of them, so a triangle test that left out its
    /// edges could let it slip through between neighbours. The 49 casts guard against such
    /// pinholes.
    /// </summary>
    [Fact]
    public void Ray_through_a_shared_vertex_still_hits_the_mesh()
    {
        var world = new World();
        Bodies.StaticMesh(world, TestMeshes.Grid(8, 8));

        for (var x = -3; x <= 3; x++)
        {
            for (var z = -3; z <= 3; z++)
            {
                Assert.True(world.Physics.Raycast(new Vector3(x, 1f, z), -Vector3.UnitY, out var hit, 2f), $"vertex ({x}, {z})");
                Assert.Equal(1f, hit.Distance, 2);
            }
        }
    }

    /// <summary>
    /// The floor row drops 4 m at 0.2 per unit of the direction, so it needs 20 units and lands at
    /// (5, 0, −1), short of the wall; multiplying by the direction's length turns units into
    /// metres. In the wall-before-floor row the ray is at height 3 when it reaches x = 10, and
    /// would meet the floor only at x = 20. The last ray climbs, and crosses x = 10 at z = 10,
    /// beyond the wall's edge at z = 5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string?, float> MeshRays => new()
    {
        // name, origin, direction, expected mesh (null: miss), expected distance
        { "long and low across many cells to the floor", new(-15f, 4f, -15f), new(1f, -0.2f, 0.7f), "floor", 4f * new Vector3(1f, -0.2f, 0.7f).Length() / 0.2f },
        { "level, into the wall's front", new(-15f, 2f, 1.3f), Vector3.UnitX, "wall", 25f },
        { "the wall before the floor behind it", new(0f, 6f, 0.5f), new(1f, -0.3f, 0f), "wall", 10f * new Vector3(1f, -0.3f, 0f).Length() },
        { "the wall's back lets the ray through", new(15f, 2f, 1.3f), -Vector3.UnitX, null, 0f },
        { "up and away", new(-15f, 1f, -15f), new(1f, 0.1f, 1f), null, 0f },
    };

    [Theory]
    [MemberData(nameof(MeshRays))]
    public void Oblique_rays_walk_a_mesh_to_its_nearest_front(string name, Vector3 origin, Vector3 direction, string? expected, float distance)
    {
        // A floor of 40 × 40 one-metre cells at height 0, and a wall across x = 10 facing −x.
        var world = new World();
        Bodies.StaticMesh(world, TestMeshes.Grid(40, 40), "floor");
        var wall = Bodies.StaticMesh(world, TestMeshes.Grid(10, 10), "wall");
        // The wall is placed after its collider has been added and with no step before the cast,
        // so the query has to pick up the changed transform itself. Turning the flat grid 90°
        // about z swings its upward front to −x and stands it from y = 0 to 10 and z = −5 to 5.
        wall.Transform.Position = new Vector3(10f, 5f, 0f);
        wall.Transform.EulerAngles = new Vector3(0f, 0f, 90f);

        var hitAny = world.Physics.Raycast(origin, direction, out var hit, 100f);

        Assert.Equal(expected is not null, hitAny);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider.GameObject.Name);
            Assert.True(MathF.Abs(hit.Distance - distance) < 1e-3f, $"{name}: {hit.Distance} for {distance}");
            // The reported normal must point against the ray, as only front faces count.
            Assert.True(Vector3.Dot(hit.Normal, direction) < 0f, $"{name}: {hit.Normal}");
        }
    }

    /// <summary>
    /// Ball i spans 3i − 1 to 3i + 1 in x, which gives the row distances: from 13.5 the near side
    /// of ball 5 is at 14, so 0.5. With layer 5 masked out, the ray from 10.5 passes ball 4 and
    /// reaches the same point after 3.5. The crate spans 5 to 7 in x and z and rests on the floor,
    /// so from inside it the floor is the answer at 0.5, not the crate's own bottom at the same
    /// height.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int, string?, float> RowRays => new()
    {
        // name, origin, direction, mask, expected object (null: miss), expected distance
        { "from the low end", new(-5f, 1f, 0f), Vector3.UnitX, PhysicsWorld.DefaultRaycastLayers, "ball 0", 4f },
        { "from the high end", new(40f, 1f, 0f), -Vector3.UnitX, PhysicsWorld.DefaultRaycastLayers, "ball 11", 6f },
        { "from between two", new(13.5f, 1f, 0f), Vector3.UnitX, PhysicsWorld.DefaultRaycastLayers, "ball 5", 0.5f },
        { "past one on a masked layer", new(10.5f, 1f, 0f), Vector3.UnitX, ~(1 << 5), "ball 5", 3.5f },
        { "down onto the floor, a ball under it", new(0f, 5f, -6f), -Vector3.UnitY, PhysicsWorld.DefaultRaycastLayers, "floor", 5f },
        { "down onto a ball above the floor", new(0f, 5f, 0f), -Vector3.UnitY, PhysicsWorld.DefaultRaycastLayers, "ball 0", 3f },
        { "up from under the floor, through its back", new(0f, -6f, -6f), Vector3.UnitY, PhysicsWorld.DefaultRaycastLayers, "under", 3f },
        { "from inside a crate out through its bottom", new(6f, 0.5f, 6f), -Vector3.UnitY, PhysicsWorld.DefaultRaycastLayers, "floor", 0.5f },
        { "into a crate from the side", new(0f, 0.5f, 6f), Vector3.UnitX, PhysicsWorld.DefaultRaycastLayers, "crate", 5f },
    };

    /// <summary>
    /// Twelve unit balls in a row along x at height 1 (ball i at x = 3i, built in a shuffled order,
    /// so that the broad-phase tree holds them out of order; ball 4 on layer 5), over a floor mesh
    /// at height 0; a ball under the floor at (0, −2, −6) and a crate (a convex hull of 2 m) on it
    /// at (6, 1, 6).
    /// </summary>
    [Theory]
    [MemberData(nameof(RowRays))]
    public void Nearest_hit_wins_over_shapes_in_any_tree_order_and_a_mesh(string name, Vector3 origin, Vector3 direction, int mask, string? expected, float distance)
    {
        var world = new World();
        Bodies.StaticMesh(world, TestMeshes.Grid(80, 40), "floor");
        world.Build(() =>
        {
            foreach (var i in new[] { 7, 2, 11, 0, 5, 9, 3, 10, 1, 6, 8, 4 })
            {
                var ball = world.CreateObject($"ball {i}");
                ball.Transform.Position = new Vector3(3f * i, 1f, 0f);
                // The layer number has to match the ~(1 << 5) mask in RowRays, which leaves out
                // just this ball.
                ball.Layer = i == 4 ? 5 : 0;
                ball.AddComponent<SphereCollider>().Radius = 1f;
            }

            var under = world.CreateObject("under");
            under.Transform.Position = new Vector3(0f, -2f, -6f);
            under.AddComponent<SphereCollider>().Radius = 1f;

            var crate = world.CreateObject("crate");
            crate.Transform.Position = new Vector3(6f, 1f, 6f);
            var hull = crate.AddComponent<MeshCollider>();
            hull.Mesh = TestMeshes.Box(new Vector3(2f, 2f, 2f));
            // Convex makes the collider a solid hull instead of a surface of triangles, so the row
            // can tell the two kinds apart: a ray leaving the hull from inside does not report it.
            hull.Convex = true;
        });

        var hitAny = world.Physics.Raycast(origin, direction, out var hit, 100f, mask);

        Assert.True(hitAny == expected is not null, name);
        Assert.Equal(expected, hit.Collider?.GameObject.Name);
        Assert.True(MathF.Abs(hit.Distance - distance) < 1e-3f, $"{name}: {hit.Distance}");
    }

    /// <summary>
    /// Rays of unlimited length that pass a few centimetres by a turned box or a hull. Jitter's
    /// general ray test reported such near misses as hits millions of metres along the ray.
    /// </summary>
    [Fact]
    public void Ray_of_unlimited_length_passing_close_by_a_turned_box_or_hull_misses_it()
    {
        var world = new World();
        world.Build(() =>
        {
            var box = world.CreateObject("box");
            // The near ray below passes about 1.83 m from this centre, while the box's corners lie
            // about 2.05 m from it. It thus runs through the box's bounding sphere without
            // touching the box, so a rejection by sphere alone could not give the right answer.
            box.Transform.Position = new Vector3(2.0554247f, 1.3168175f, -4.794386f);
            box.Transform.Rotation = new Quaternion(-0.66709524f, -0.5628665f, 0.36111525f, 0.32826972f);
            box.AddComponent<BoxCollider>().Size = new Vector3(2.8418343f, 1.640902f, 2.4666393f);

            var crate = world.CreateObject("hull");
            crate.Transform.Position = new Vector3(11.95908f, -1.8033172f, 2.596301f);
            crate.Transform.Rotation = new Quaternion(0.47231573f, 0.525104f, -0.12248866f, 0.6972662f);
            var hull = crate.AddComponent<MeshCollider>();
            hull.Mesh = TestMeshes.Box(2f * new Vector3(0.9887192f, 0.8143699f, 0.95864606f));
            hull.Convex = true;
        });

        // No length is given, so the ray is unlimited. Arguments are evaluated left to right, so
        // the message already sees the distance that the cast has just written.
        Assert.False(world.Physics.Raycast(new Vector3(3.484436f, 0.17043889f, 8.298583f), -Vector3.UnitZ, out var nearBox), $"{nearBox.Distance}");
        Assert.False(world.Physics.Raycast(new Vector3(13.350376f, -0.6945467f, 13.650635f), -Vector3.UnitZ, out var nearHull), $"{nearHull.Distance}");

        // Aimed a little closer in, both are hit where they are.
        Assert.True(world.Physics.Raycast(new Vector3(2.0554247f, 1.3168175f, 8.298583f), -Vector3.UnitZ, out var box));
        // The centre is 13.09 m from the ray's start and the farthest corner 2.05 m from the
        // centre, so a true entry point lies between about 11.04 and 13.09. The hull's range below
        // is found the same way.
        Assert.InRange(box.Distance, 11f, 13.1f);
        Assert.True(world.Physics.Raycast(new Vector3(11.95908f, -1.8033172f, 13.650635f), -Vector3.UnitZ, out var crate));
        Assert.InRange(crate.Distance, 9.5f, 11.1f);
    }

    [Fact]
    public void Mesh_is_hit_from_its_front_side_only()
    {
        var world = new World();
        Bodies.StaticMesh(world, TestMeshes.Grid(4, 4));

        // The point (0.3, 0.4) lies off the cell edges and off either diagonal, so the outcome
        // rests on the facing of one triangle and not on a border case.
        Assert.True(world.Physics.Raycast(new Vector3(0.3f, 1f, 0.4f), -Vector3.UnitY, 2f));
        Assert.False(world.Physics.Raycast(new Vector3(0.3f, -1f, 0.4f), Vector3.UnitY, 2f));
    }

    [Fact]
    public void Turned_scaled_and_offset_colliders_are_where_their_objects_put_them()
    {
        var world = new World();
        world.Build(() =>
        {
            // A 1 m box scaled to 2 × 1 × 1 and turned 90° about y: 1 m along x, 2 m along z.
            var turned = world.CreateObject("turned");
            turned.Transform.Position = new Vector3(0f, 0f, 10f);
            turned.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
            turned.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            turned.AddComponent<BoxCollider>();

            // A sphere 3 m off its object's origin, on a child of a rigid body.
            var body = world.CreateObject("body");
            body.Transform.Position = new Vector3(10f, 0f, 0f);
            body.AddComponent<Rigidbody>().UseGravity = false;
            var child = world.CreateObject("child", body.Transform);
            child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
            var sphere = child.AddComponent<SphereCollider>();
            sphere.Center = new Vector3(0f, 3f, 0f);
        });

        // The box reaches 0.5 m from its centre along x, so 5 − 0.5 = 4.5, and 1 m along z, so 10
        // − 1 = 9. Were the rotation ignored, the results would be 4 and 9.5.
        Assert.True(world.Physics.Raycast(new Vector3(-5f, 0f, 10f), Vector3.UnitX, out var side, 10f));
        Assert.Equal(4.5f, side.Distance, 3);
        Assert.True(world.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out var end, 20f));
        Assert.Equal(9f, end.Distance, 3);
        // Offsets add up through the hierarchy: body (10, 0, 0), child 1 m along z, sphere centre
        // 3 m up, so the centre is at (10, 3, 1) and the top at 3.5, 6.5 m below the ray's start.
        // The hit names the child that holds the collider, not the body above it.
        Assert.True(world.Physics.Raycast(new Vector3(10f, 10f, 1f), -Vector3.UnitY, out var top, 20f));
        Assert.Equal("child", top.Collider.Name);
        Assert.Equal(6.5f, top.Distance, 3);
    }

    [Fact]
    public void Collider_added_outside_a_build_is_hit_at_once_and_follows_its_settings()
    {
        var world = new World();
        var go = world.CreateObject("late");
        var sphere = go.AddComponent<SphereCollider>();
        // The radius is changed after the component was added, and there is neither a build nor a
        // step before the cast. A result of 8 (10 − 2) shows that the query saw the new value.
        sphere.Radius = 2f;

        Assert.True(world.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(8f, hit.Distance, 3);

        sphere.Enabled = false;
        Assert.False(world.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f));
        // Switched on again first, so that the next miss can come only from the inactive object.
        sphere.Enabled = true;
        go.SetActive(false);
        Assert.False(world.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void Ray_cast_allocates_nothing()
    {
        var world = new World();
        Bodies.StaticMesh(world, TestMeshes.Grid(20, 20));
        Bodies.Ball(world, new Vector3(0f, 3f, 0f));
        // A first cast outside the measurement, so that work done once on first use is not
        // counted.
        world.Physics.Raycast(Vector3.UnitY * 10f, -Vector3.UnitY, 20f);

        var hits = 0;
        var allocated = Allocations.Steady(() =>
        {
            // Reset on each run, so the final count belongs to a single run however often the
            // callback is invoked.
            hits = 0;
            for (var i = 0; i < 1000; i++)
            {
                // x runs from −9.3 to 8.7 and stays above the 20 m grid, so each downward ray hits
                // the mesh or the ball. The upward rays start above everything and add nothing,
                // which leaves exactly 1000 hits.
                var x = (i % 19) - 9.3f;
                hits += world.Physics.Raycast(new Vector3(x, 10f, x * 0.5f), -Vector3.UnitY, out _, 20f) ? 1 : 0;
                hits += world.Physics.Raycast(new Vector3(x, 10f, 0f), Vector3.UnitY, 5f) ? 1 : 0;
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(1000, hits);
    }
}
