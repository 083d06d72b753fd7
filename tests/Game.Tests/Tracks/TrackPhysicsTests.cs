using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;
using TapRally.Engine.Splines;
using TapRally.Game.Content;
using Xunit.Abstractions;

namespace TapRally.Game.Tests.Tracks;

/// <summary>The shipped tracks under the physics: a ball of a car's size driven round them.</summary>
public sealed class TrackPhysicsTests(ITestOutputHelper output)
{
    private const double Step = 0.02;

    public static TheoryData<string> Files() => ShippedTrackTests.Files();

    [Theory]
    [MemberData(nameof(Files))]
    public void A_ball_pushed_along_the_centre_line_laps_every_track_on_the_road(string file)
    {
        var (world, spline, track) = Race(file);
        var driver = Driver.Start(world, spline, speed: 22f);

        world.Step((int)(spline.Length * 1.05 / 22.0 / Step), Step);
        output.WriteLine($"{track.Name}: {driver}");

        Assert.True(driver.Laps >= 1, $"{track.Name}: no lap ({driver})");
        Assert.Equal(0, driver.StepsOffRoad);
        Assert.True(driver.MaxOffCentre < (track.RoadWidth * 0.5f) - 0.5f, driver.ToString());

        // At this speed no crest lifts it and no crease between triangles kicks it up.
        Assert.Equal(0, driver.StepsAirborne);
        Assert.True(driver.MaxHeight < 0.55f && driver.MinHeight > 0.45f, driver.ToString());
    }

    [Fact]
    public void Over_the_crest_a_fast_ball_leaves_the_ground_and_lands_back_on_the_road()
    {
        var (world, spline, track) = Race("3-canyon.json");
        var driver = Driver.Start(world, spline, speed: 36f);

        world.Step((int)(spline.Length * 1.02 / 36.0 / Step), Step);
        output.WriteLine($"{track.Name}: {driver}");

        Assert.True(driver.Laps >= 1, driver.ToString());
        Assert.True(driver.MaxHeight > 1.0f, $"never left the ground ({driver})");
        Assert.InRange(driver.StepsAirborne, 20, 60);
        Assert.Equal(0, driver.StepsOffRoad);
        Assert.True(driver.MaxOffCentre < (track.RoadWidth * 0.5f) - 0.5f, driver.ToString());
    }

    [Theory]
    [InlineData(0f, "asphalt")]
    [InlineData(6.9f, "kerb")]
    [InlineData(-8f, "dirt")]
    [InlineData(12f, "dirt")]
    public void A_ray_down_onto_the_road_finds_the_material_of_the_surface_it_hits(float across, string material)
    {
        var (world, spline, _) = Race("1-meadow.json");
        var road = spline.Transform.Find("Road")!.GameObject;
        var at = spline.Evaluate(0.3);

        Assert.True(world.Physics.Raycast(at.Position + (at.Right * across) + (Vector3.UnitY * 3f), -Vector3.UnitY, out var hit, 10f));
        var collider = Assert.IsType<MeshCollider>(hit.Collider);
        Assert.Same(road, collider.GameObject);
        var renderer = road.GetComponent<MeshRenderer>()!;
        Assert.Equal(material, renderer.GetSharedMaterial(renderer.SlotForSubMesh(collider.GetSubMeshIndex(hit.TriangleIndex))).Name);
    }

    [Fact]
    public void A_ball_dropped_beside_the_track_lands_on_the_ground()
    {
        var (world, spline, _) = Race("2-lakeside.json");
        var geometry = TrackGeometry.Build(TrackFile.Load(Path.Combine(TrackCatalog.DefaultDirectory, "2-lakeside.json")).Track!);
        var far = spline.Evaluate(0.4);
        var ball = Ball(world, far.Position + (far.Right * 60f) + (Vector3.UnitY * 20f));

        world.Step(150, Step);

        Assert.Equal(geometry.GroundY + 0.5f, ball.Position.Y, 0.02f);
        Assert.True(ball.Velocity.Length() < 0.1f);
    }

    private static (World World, Spline Spline, TrackDefinition Track) Race(string file)
    {
        var track = TrackFile.Load(Path.Combine(TrackCatalog.DefaultDirectory, file)).Track!;
        var world = new World();
        Spline spline = null!;
        world.Build(() => spline = TrackBuilder.Build(world.CreateObject(track.Name), TrackGeometry.Build(track)));
        return (world, spline, track);
    }

    private static Rigidbody Ball(World world, Vector3 position)
    {
        Rigidbody ball = null!;
        world.Build(() =>
        {
            var go = world.CreateObject("ball");
            go.Transform.Position = position;
            ball = go.AddComponent<Rigidbody>();
            go.AddComponent<SphereCollider>().Radius = 0.5f;
        });
        return ball;
    }

    /// <summary>
    /// Drives a ball like a car with perfect grip and a steady hand: while the road is under it,
    /// each physics step sets its velocity along the road to <see cref="Speed"/> in the spline's
    /// direction at its projected point, steered gently back toward the centre line; the velocity
    /// across the road's surface is left to the physics. Off the surface it is left alone. Records how
    /// far it strays and how high it rides above the road.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        private double _lastPercent;
        private bool _halfway;

        public Rigidbody Ball { get; private set; } = null!;

        public SplineProjector Projector { get; private set; } = null!;

        public float Speed { get; private set; }

        public int Laps { get; private set; }

        public int StepsOffRoad { get; private set; }

        public int StepsAirborne { get; private set; }

        public float MaxOffCentre { get; private set; }

        /// <summary>Extremes of the height of the ball's centre above the road surface under it.</summary>
        public float MaxHeight { get; private set; } = float.MinValue;

        public float MinHeight { get; private set; } = float.MaxValue;

        public static Driver Start(World world, Spline spline, float speed)
        {
            var start = spline.Evaluate(0.0);
            var ball = Ball(world, start.Position + (start.Up * 0.5f));
            var projector = ball.GameObject.AddComponent<SplineProjector>();
            projector.Spline = spline;
            var driver = ball.GameObject.AddComponent<Driver>();
            driver.Ball = ball;
            driver.Projector = projector;
            driver.Speed = speed;
            return driver;
        }

        public override string ToString() =>
            $"{Laps} lap(s), off centre ≤ {MaxOffCentre:F2} m, height {MinHeight:F3}..{MaxHeight:F3} m, {StepsAirborne} steps in the air, {StepsOffRoad} off the road";

        protected internal override void FixedUpdate()
        {
            var here = Projector.Result;
            // A lap: past half-way, then over the seam.
            _halfway |= here.Percent is > 0.4 and < 0.6;
            if (_halfway && here.Percent < _lastPercent - 0.5)
            {
                Laps++;
                _halfway = false;
            }

            _lastPercent = here.Percent;
            var offset = Ball.Position - here.Position;
            var across = Vector3.Dot(offset, here.Right);
            MaxOffCentre = MathF.Max(MaxOffCentre, MathF.Abs(across));

            // The ray starts inside the ball, which it does not see, and finds the road under it.
            if (!World.Physics.Raycast(Ball.Position, -Vector3.UnitY, out var hit, 30f) || hit.Collider.Name != "Road")
            {
                StepsOffRoad++;
                return;
            }

            var height = hit.Distance;
            MaxHeight = MathF.Max(MaxHeight, height);
            MinHeight = MathF.Min(MinHeight, height);
            StepsAirborne += height > 0.6f ? 1 : 0;
            if (height > 0.55f)
            {
                // Not touching the road: only gravity acts.
                return;
            }

            var normal = hit.Normal;
            var along = Vector3.Normalize(MathX.ProjectOnPlane(here.Forward - (here.Right * (across * 0.1f)), normal));
            Ball.Velocity = (along * Speed) + (normal * Vector3.Dot(Ball.Velocity, normal));
        }
    }
}
