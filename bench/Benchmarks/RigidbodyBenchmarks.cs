using System.Numerics;
using BenchmarkDotNet.Attributes;
using TapRally.Engine;
using TapRally.Engine.Physics;

namespace TapRally.Benchmarks;

/// <summary>
/// The body accessors the cars call every frame and physics step, on 8 awake, turned, moving
/// balls (a car's ball: a sphere collider, its centre of mass at its origin), 1000 calls each,
/// taking the balls in turn as the cars do. A read's parts are summed into one float.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RigidbodyBenchmarks
{
    private const int Calls = 1000;
    private const int Balls = 8;

    private readonly Rigidbody[] _balls = new Rigidbody[Balls];
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Build(() =>
        {
            for (var b = 0; b < Balls; b++)
            {
                var go = _world.CreateObject("ball");
                go.Transform.Position = new Vector3(3f * b, 10f, -4f);
                go.Transform.Rotation = Rotation.Euler(20f + b, 130f + (b * 40f), -35f);
                var ball = go.AddComponent<Rigidbody>();
                ball.Mass = 50f;
                ball.UseGravity = false;
                go.AddComponent<SphereCollider>().Radius = 0.5f;
                _balls[b] = ball;
            }
        });
        for (var b = 0; b < Balls; b++)
        {
            _balls[b].Velocity = new Vector3(1f, 0.5f, 20f);
            _balls[b].AngularVelocity = new Vector3(0.3f, 2f, -1f);
        }

        for (var i = 0; i < 10; i++)
        {
            _world.Physics.Step(0.02f);
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float Position()
    {
        var sum = 0f;
        for (var i = 0; i < Calls; i++)
        {
            var p = _balls[i % Balls].Position;
            sum += p.X + p.Y + p.Z;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float GetVelocity()
    {
        var sum = 0f;
        for (var i = 0; i < Calls; i++)
        {
            var v = _balls[i % Balls].Velocity;
            sum += v.X + v.Y + v.Z;
        }

        return sum;
    }

    /// <summary>The grip's read, turn and write of the ball's velocity (a turn that leaves it as it is).</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void TurnVelocity()
    {
        var turn = Quaternion.Identity;
        for (var i = 0; i < Calls; i++)
        {
            var ball = _balls[i % Balls];
            ball.Velocity = Vector3.Transform(ball.Velocity, turn);
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void AddAcceleration()
    {
        var force = new Vector3(0f, 0f, 1e-6f);
        for (var i = 0; i < Calls; i++)
        {
            _balls[i % Balls].AddForce(force, ForceMode.Acceleration);
        }
    }
}
