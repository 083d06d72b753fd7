using System.Numerics;
using BenchmarkDotNet.Attributes;
using TapRally.Engine;
using TapRally.Engine.Splines;

namespace TapRally.Benchmarks;

/// <summary>
/// Spline queries on a 900 m closed loop with bends (a track-sized curve): a projector following
/// a car (what every car pays per physics step), a full projection, and an evaluation.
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
        _spline = _world.CreateObject("track").AddComponent<Spline>();
        _spline.IsClosed = true;
        _spline.SetPoints(WavyLoop(900.0, 60));
        _spline.Rebuild();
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

    /// <summary>Length of the curve, for the report.</summary>
    public double Length => _spline.Length;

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

    /// <summary>Points of a closed loop of about <paramref name="length"/> whose radius swings in and out, which gives bends both ways.</summary>
    internal static SplinePoint[] WavyLoop(double length, int count)
    {
        var radius = length / (2.0 * Math.PI) * 0.93;
        var points = new SplinePoint[count];
        for (var i = 0; i < count; i++)
        {
            var angle = 2.0 * Math.PI * i / count;
            var r = radius * (1.0 + (0.18 * Math.Sin(5.0 * angle)));
            var height = 6.0 * Math.Sin(3.0 * angle);
            points[i] = new SplinePoint(new Vector3((float)(r * Math.Sin(angle)), (float)height, (float)(r * Math.Cos(angle))), Vector3.UnitY, 10f);
        }

        return points;
    }
}
