using System.Numerics;
using BenchmarkDotNet.Attributes;
using TapRally.Engine;
using TapRally.Engine.Splines;
using TapRally.Game.Content;

namespace TapRally.Benchmarks;

/// <summary>
/// Spline queries on the longest shipped track (ridge, 885 m): a projector following a car (what
/// every car pays per physics step and per read), a full projection, and an evaluation.
/// </summary>
[MemoryDiagnoser]
public class SplineBenchmarks
{
    private const int Positions = 1000;
    private readonly Vector3[] _path = new Vector3[Positions];
    private World _world = null!;
    private Spline _spline = null!;
    private SplineProjector _projector = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var catalog = TrackCatalog.Load();
        var longest = catalog.WarmUp.Concat(catalog.Normal).MaxBy(t => t.CreateCurve().Length)!;
        _spline = TrackBuilder.Build(_world.CreateObject(longest.Name), catalog.GetGeometry(longest));
        _projector = _world.CreateObject("car").AddComponent<SplineProjector>();
        _projector.Spline = _spline;
        _projector.ClipFrom = 0.0;
        _projector.ClipTo = 0.97;

        // A car 3 m right of the centre line at ~40 m/s, one physics step (0.8 m) apart.
        for (var i = 0; i < Positions; i++)
        {
            var s = _spline.Evaluate(i * 0.8 / _spline.Length);
            _path[i] = s.Position + (s.Right * 3f) + (s.Up * 0.5f);
        }
    }

    [Benchmark(OperationsPerInvoke = Positions)]
    public double ProjectorFollowingACar()
    {
        var sum = 0.0;
        for (var i = 0; i < Positions; i++)
        {
            _projector.Transform.Position = _path[i];
            sum += _projector.ClampedPercent;
        }

        return sum;
    }

    [Benchmark]
    public double FullProjection()
    {
        _next = (_next + 37) % Positions;
        return _spline.Project(_path[_next]).Percent;
    }

    [Benchmark]
    public Vector3 Evaluate()
    {
        _next = (_next + 37) % Positions;
        return _spline.Evaluate(_next / (double)Positions).Position;
    }
}
