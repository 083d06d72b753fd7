using System.Numerics;
using BenchmarkDotNet.Attributes;
using TapRally.Engine;

namespace TapRally.Benchmarks;

/// <summary>
/// One frame of transform work on 8 race-car rigs, as the cars, their physics bodies and their
/// effects use them: the rig is a grid slot holding a ball and a car, the car a model, the model
/// a container with the body, two wheels, the smoke and two trails. Each frame is one physics
/// step (the root placed over the ball, the model tilted to the ground, velocities turned into the
/// car's frame and back, the bodies synced and written back), the frame's heading turn and
/// animation, then the effects reading their world placement.
/// </summary>
[MemoryDiagnoser]
public class TransformBenchmarks
{
    private const int Cars = 8;
    private readonly Rig[] _rigs = new Rig[Cars];
    private World _world = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (var i = 0; i < Cars; i++)
        {
            _rigs[i] = new Rig(_world, i);
        }

        for (var f = 0; f < 60; f++)
        {
            Frame();
        }
    }

    [Benchmark]
    public Vector3 Frame()
    {
        _frame++;
        var sum = Vector3.Zero;
        foreach (var rig in _rigs)
        {
            sum += rig.Frame(_frame);
        }

        return sum;
    }

    private sealed class Rig
    {
        private readonly Transform _car;
        private readonly Transform _ball;
        private readonly Transform _model;
        private readonly Transform _container;
        private readonly Transform _body;
        private readonly Transform _wheelLeft;
        private readonly Transform _wheelRight;
        private readonly Transform _smoke;
        private readonly Transform _trailLeft;
        private readonly Transform _trailRight;
        private readonly float _lane;

        public Rig(World world, int index)
        {
            _lane = index * 3f;
            var slot = world.CreateObject("slot").Transform;
            slot.Position = new Vector3(_lane, 0.5f, -index * 6f);
            slot.Rotation = Rotation.Euler(0f, 10f * index, 0f);
            _car = world.CreateObject("car", slot).Transform;
            _car.LocalPosition = new Vector3(0f, 0.35f, 0f);
            _ball = world.CreateObject("ball", slot).Transform;
            _model = world.CreateObject("model", _car).Transform;
            _container = world.CreateObject("container", _model).Transform;
            _container.LocalPosition = new Vector3(0f, -0.85f, 0f);
            _body = world.CreateObject("body", _container).Transform;
            _wheelLeft = world.CreateObject("wheel", _body).Transform;
            _wheelLeft.LocalPosition = new Vector3(-0.85f, 0.3f, 1.3f);
            _wheelRight = world.CreateObject("wheel", _body).Transform;
            _wheelRight.LocalPosition = new Vector3(0.85f, 0.3f, 1.3f);
            _smoke = world.CreateObject("smoke", _container).Transform;
            _smoke.LocalPosition = new Vector3(0f, 0.2f, -2.1f);
            _smoke.LocalEulerAngles = new Vector3(-160f, 0f, 0f);
            _trailLeft = world.CreateObject("trail", _container).Transform;
            _trailLeft.LocalPosition = new Vector3(-0.85f, 0.05f, -1.3f);
            _trailRight = world.CreateObject("trail", _container).Transform;
            _trailRight.LocalPosition = new Vector3(0.85f, 0.05f, -1.3f);
        }

        public Vector3 Frame(int frame)
        {
            var t = frame * 0.02f;
            var steer = MathF.Sin(t + _lane);

            // The physics step: the car reads its place, tilts the model to the ground, stands
            // over the ball and turns the ball's velocity into its own frame and back.
            var origin = _car.Position;
            var up = _model.Up;
            var normal = Vector3.Normalize(new Vector3(0.1f * steer, 1f, 0.05f));
            _model.Up = up + ((normal - up) * 0.16f);
            _model.Rotation *= Rotation.AngleAxis(Rotation.ToEuler(_car.Rotation).Y, Vector3.UnitY);
            var forward = _model.Forward;
            var ballPosition = new Vector3(_lane + steer, 0.5f, t * 20f);
            _car.Position = ballPosition + new Vector3(0f, 0.35f, 0f);
            var local = _car.InverseTransformDirection(forward * 20f);
            local.X *= 0.93f;
            var velocity = _car.TransformDirection(local);

            // The bodies: the car's kinematic body is synced from its transform, the ball written
            // back and its pose recorded.
            var synced = _car.Position + Vector3.Transform(Vector3.UnitY, _car.Rotation);
            _ball.SetPositionAndRotation(ballPosition, Rotation.Euler(t * 90f, 0f, 0f));
            var recorded = _ball.Position + Vector3.Transform(Vector3.UnitY, _ball.Rotation);

            // The frame: the heading turn and the rig's animation.
            var heading = Rotation.ToEuler(_car.Rotation).Y;
            _car.Rotation = Rotation.Slerp(_car.Rotation, Rotation.Euler(0f, heading + steer, 0f), 0.1f);
            var wheelTurn = Rotation.Euler(0f, steer * 10f, 0f);
            _wheelLeft.LocalRotation = wheelTurn;
            _wheelRight.LocalRotation = wheelTurn;
            _body.LocalRotation = Rotation.Slerp(_body.LocalRotation, Rotation.Euler(2f, 0f, steer), 0.07f);
            _container.LocalPosition = new Vector3(0f, -0.85f, 0f);
            _container.LocalRotation = Rotation.Slerp(_container.LocalRotation, Rotation.Euler(0f, steer, 0f), 0.16f);
            _smoke.LocalPosition = new Vector3(steer / -100f, 0.2f, -2.1f);

            // The effects: the smoke's emitter and its particles' start, the trails' heads.
            var emitter = _smoke.Position + _smoke.TransformVector(Vector3.UnitX) + _smoke.TransformDirection(Vector3.UnitZ);
            return origin + velocity + synced + recorded + emitter + _trailLeft.Position + _trailRight.Position;
        }
    }
}
