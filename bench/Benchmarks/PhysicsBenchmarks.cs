using System.Numerics;
using BenchmarkDotNet.Attributes;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;
using TapRally.Engine.Splines;
using TapRally.Game.Content;

namespace TapRally.Benchmarks;

/// <summary>
/// One physics step (and its contact callbacks) with balls of radius 0.5 driven at 40 m/s round
/// the shipped track with the most road triangles, on one thread; and one ray cast down onto
/// the road. <see cref="Road"/> picks the road's collider: the coarse physics mesh the game
/// uses, or the finer drawn mesh as a heavier stand-in.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private const float Speed = 40f;
    private const int Rays = 1000;

    private readonly List<Ball> _balls = [];
    private readonly Vector3[] _rayOrigins = new Vector3[Rays];
    private World _world = null!;
    private SplineSample[] _line = [];

    [Params(8, 32, 128)]
    public int Balls { get; set; }

    [Params("physics", "drawn")]
    public string Road { get; set; } = "physics";

    /// <summary>Road triangles of the collider in use, for the report.</summary>
    public int Triangles { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var catalog = TrackCatalog.Load();
        var tracks = catalog.WarmUp.Concat(catalog.Normal).ToList();
        var heaviest = tracks.MaxBy(t => catalog.GetGeometry(t).RoadPhysicsMesh.TriangleCount)!;
        var geometry = catalog.GetGeometry(heaviest);
        var mesh = Road == "physics" ? geometry.RoadPhysicsMesh : geometry.RoadMesh;
        Triangles = mesh.TriangleCount;
        Console.WriteLine($"// {heaviest.Name}: {Road} road of {Triangles} triangles, {Balls} balls");

        _world = new World();
        BuildRoad(_world, mesh, geometry);

        // Centre line every metre; the balls spread evenly round the loop.
        var curve = heaviest.CreateCurve();
        var count = (int)curve.Length;
        _line = new SplineSample[count];
        for (var i = 0; i < count; i++)
        {
            _line[i] = curve.Evaluate((double)i / count);
        }

        for (var b = 0; b < Balls; b++)
        {
            var at = b * count / Balls;
            var s = _line[at];
            var lane = ((b % 3) - 1) * 2f;
            _balls.Add(new Ball(AddBall(_world, s.Position + (s.Right * lane) + (s.Up * 0.55f)), at, lane));
        }

        for (var i = 0; i < Rays; i++)
        {
            var s = _line[i * count / Rays];
            _rayOrigins[i] = s.Position + (s.Right * (((i % 7) - 3) * 1.1f)) + (s.Up * 1.5f);
        }

        // Jitter's pools grow over the first steps; measure the steady state.
        for (var i = 0; i < 1500; i++)
        {
            Step();
        }

        Console.WriteLine($"// after warm-up: {_balls.Count(b => b.OnRoad(_line))} of {Balls} balls on the road");
    }

    [Benchmark]
    public void Step()
    {
        foreach (var ball in _balls)
        {
            ball.Drive(_line);
        }

        _world.Physics.Step(0.02f);
        _world.Physics.DispatchContacts();
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int Raycast()
    {
        var hits = 0;
        var physics = _world.Physics;
        for (var i = 0; i < Rays; i++)
        {
            hits += physics.Raycast(_rayOrigins[i], -Vector3.UnitY, out _, 3f) ? 1 : 0;
        }

        return hits;
    }

    private static void BuildRoad(World world, Mesh road, TrackGeometry geometry)
    {
        world.Build(() =>
        {
            world.CreateObject("road").AddComponent<MeshCollider>().Mesh = road;
            var ground = world.CreateObject("ground");
            ground.Transform.Position = geometry.GroundCentre;
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(geometry.GroundSize.X, 2f, geometry.GroundSize.Y);
            box.Center = new Vector3(0f, -1f, 0f);
        });
    }

    private static Rigidbody AddBall(World world, Vector3 position)
    {
        Rigidbody rb = null!;
        world.Build(() =>
        {
            var go = world.CreateObject("ball");
            go.Transform.Position = position;
            rb = go.AddComponent<Rigidbody>();
            rb.Mass = 50f;
            go.AddComponent<SphereCollider>().Radius = 0.5f;
        });
        return rb;
    }

    /// <summary>Keeps a ball at 40 m/s along the centre line (a lane off it), leaving its speed across the road to the contact.</summary>
    private sealed class Ball(Rigidbody body, int index, float lane)
    {
        private int _index = index;

        public bool OnRoad(SplineSample[] line) =>
            Vector3.Distance(body.Position, line[_index].Position) < 8f && body.Velocity.Length() > Speed * 0.9f;

        public void Drive(SplineSample[] line)
        {
            var p = body.Position;
            var next = (_index + 1) % line.Length;
            while (Vector3.DistanceSquared(line[next].Position, p) < Vector3.DistanceSquared(line[_index].Position, p))
            {
                _index = next;
                next = (_index + 1) % line.Length;
            }

            var s = line[_index];
            var target = line[(_index + 3) % line.Length];
            var aim = target.Position + (target.Right * lane) - p;
            var along = Vector3.Normalize(aim - (s.Up * Vector3.Dot(aim, s.Up)));
            var v = body.Velocity;
            body.Velocity = (along * Speed) + (s.Up * Vector3.Dot(v, s.Up));
        }
    }
}
