using System.Numerics;
using BenchmarkDotNet.Attributes;
using TapRally.Engine;

namespace TapRally.Benchmarks;

/// <summary>One frame of a scene of 1,000 objects, each moved by a behaviour every frame and physics step.</summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    private World _world = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var parent = _world.CreateObject("root");
        for (var i = 0; i < Objects; i++)
        {
            var go = _world.CreateObject("o" + i, i % 10 == 0 ? null : parent.Transform);
            go.AddComponent<Spinner>();
        }

        // Warm up: run Start for everything and fill the per-phase lists.
        _world.Step(10, 1.0 / 60.0);
    }

    [Benchmark]
    public void Step() => _world.Step(1.0 / 60.0);

    private sealed class Spinner : Behaviour
    {
        protected internal override void Update() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, World.Time.DeltaTime);

        protected internal override void FixedUpdate() =>
            Transform.LocalPosition += new Vector3(0f, 0f, World.Time.DeltaTime);
    }
}
