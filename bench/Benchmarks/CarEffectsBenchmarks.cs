using System.Numerics;
using BenchmarkDotNet.Attributes;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Game.Content;

namespace TapRally.Benchmarks;

/// <summary>
/// One frame of eight cars' effects as a race sets them up: under each car's moving, turning
/// model, a smoke system and two skid trails configured as the cars' own. The cars drive in
/// circles, and each switches its smoke and trails off for one second in every ten, as cars do
/// between drifts and boosts. <see cref="SmokeAlone"/> times the eight smoke systems' own work,
/// emitters at rest, so that nothing of it is the placement of the cars' parts.
/// </summary>
[MemoryDiagnoser]
public class CarEffectsBenchmarks
{
    private const int Cars = 8;
    private const float Radius = 40f;
    private const float AngularSpeed = 0.5f;

    private World _world = null!;
    private readonly Transform[] _roots = new Transform[Cars];
    private readonly Transform[] _containers = new Transform[Cars];
    private readonly Transform[] _smokeTransforms = new Transform[Cars];
    private readonly ParticleSystem[] _smokes = new ParticleSystem[Cars];
    private readonly TrailRenderer[] _trails = new TrailRenderer[Cars * 2];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        for (var i = 0; i < Cars; i++)
        {
            var root = _world.CreateObject("car" + i);
            var model = _world.CreateObject("vehicleModel", root.Transform);
            var container = _world.CreateObject("container", model.Transform);
            container.Transform.LocalPosition = new Vector3(0f, -0.85f, 0f);

            var smoke = _world.CreateObject("smoke", container.Transform);
            smoke.Transform.LocalPosition = new Vector3(0f, 0.2f, -2.1f);
            smoke.Transform.LocalEulerAngles = new Vector3(-160f, 0f, 0f);
            _smokes[i] = smoke.AddComponent<ParticleSystem>();
            CarEffects.ConfigureSmoke(_smokes[i]);

            for (var side = 0; side < 2; side++)
            {
                var trail = _world.CreateObject(side == 0 ? "trailLeft" : "trailRight", container.Transform);
                trail.Transform.LocalPosition = new Vector3(side == 0 ? -0.85f : 0.85f, 0.05f, -1.3f);
                _trails[(i * 2) + side] = trail.AddComponent<TrailRenderer>();
                CarEffects.ConfigureSkidTrail(_trails[(i * 2) + side]);
            }

            _roots[i] = root.Transform;
            _containers[i] = container.Transform;
            _smokeTransforms[i] = smoke.Transform;
        }

        // Warm up: start everything and fill the particle arrays and the trails.
        for (var i = 0; i < 600; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public void Step()
    {
        _frame++;
        var t = _frame / 60f;
        for (var i = 0; i < Cars; i++)
        {
            var angle = (AngularSpeed * t) + i;
            var (sin, cos) = MathF.SinCos(angle);
            _roots[i].Position = new Vector3(Radius * cos, 0f, Radius * sin);
            _roots[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            _containers[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f * MathF.Sin(3f * t));
            _smokeTransforms[i].LocalPosition = new Vector3(0.1f * sin, 0.2f, -2.1f);

            var emits = ((_frame / 60) + i) % 10 != 0;
            _smokes[i].EmissionEnabled = emits;
            _trails[i * 2].Emitting = emits;
            _trails[(i * 2) + 1].Emitting = emits;
        }

        _world.Step(1.0 / 60.0);
    }

    [Benchmark]
    public void SmokeAlone()
    {
        for (var i = 0; i < Cars; i++)
        {
            _smokes[i].EmissionEnabled = true;
            _smokes[i].Simulate(1f / 60f);
        }
    }
}
