/*
 * Builds one world in Setup and measures two things on it: a whole frame and a single raycast.
 * Setup fills the canvas, attaches effects to 30 moving objects, presses the pointer and then runs
 * Step itself as warm-up. Both benchmarks share that world, and each Step call moves it on by one
 * frame, so its state carries over between measurements.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;

namespace TapRally.Benchmarks;

/// <summary>
/// One frame of a race-sized interface and its effects: a canvas of 200 graphics under canvas
/// groups, a steering wheel being dragged through the event system, 20 particle systems and 10
/// trails on moving objects.
/// </summary>
[MemoryDiagnoser]
public class UiAndEffectsBenchmarks
{
    private World _world = null!;
    private Transform[] _movers = null!;
    /// <summary>
    /// Counts on from the warm-up, so the first Step after Setup is frame 301 and the motion
    /// continues without a jump.
    /// </summary>
    private int _frame;
    private int _drags;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var canvas = _world.CreateUiObject("canvas").AddComponent<Canvas>();
        for (var p = 0; p < 20; p++)
        {
            var panel = _world.CreateUiObject("panel" + p, canvas.Transform);
            panel.AddComponent<CanvasGroup>().Alpha = 0.9f;
            for (var i = 0; i < 10; i++)
            {
                var image = _world.CreateUiObject("image" + i, panel.Transform).AddComponent<Image>();
                image.RectTransform.AnchoredPosition = new Vector2((i * 20) - 100, (p * 20) - 200);
                // Only even images take raycasts, five in each panel and 100 in all.
                image.RaycastTarget = i % 2 == 0;
            }
        }

        var wheel = _world.CreateUiObject("wheel", canvas.Transform).AddComponent<Image>();
        wheel.RectTransform.SizeDelta = new Vector2(300f, 300f);
        var drag = new EventTrigger.Entry { EventId = EventTriggerType.Drag };
        drag.Callback.AddListener(_ => _drags++);
        wheel.GameObject.AddComponent<EventTrigger>().Triggers.Add(drag);

        _movers = new Transform[30];
        for (var i = 0; i < _movers.Length; i++)
        {
            var car = _world.CreateObject("car" + i);
            if (i < 20)
            {
                var smoke = car.AddComponent<ParticleSystem>();
                smoke.RateOverTime = 50f;
                smoke.StartLifetime = new FloatRange(1f, 2f);
                smoke.GravityModifier = -0.1f;
                smoke.ColorOverLifetime = new Gradient();
            }
            else
            {
                car.AddComponent<TrailRenderer>().Time = 0.5f;
            }

            _movers[i] = car.Transform;
        }

        // The press has to come before the first Step and is not released, so that later pointer
        // moves count as dragging.
        _world.InputFeed.PressPointer(new Vector2(270f, 480f));

        // Warm up: start everything, fill the particle arrays and the event lists.
        for (var i = 0; i < 300; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public void Step()
    {
        _frame++;
        var t = _frame / 60f;
        // The pointer circles at radius 100, less than the wheel's half side of 150. The angle is
        // in radians, so one turn takes about 377 frames.
        _world.InputFeed.MovePointer(new Vector2(270f + (100f * MathF.Cos(t)), 480f + (100f * MathF.Sin(t))));
        for (var i = 0; i < _movers.Length; i++)
        {
            _movers[i].Position = new Vector3(i * 3f, 0f, t * 20f);
        }

        _world.Step(1.0 / 60.0);
    }

    /// <summary>
    /// Returning the hit hands it to BenchmarkDotNet, which keeps the call from being optimised
    /// away.
    /// </summary>
    [Benchmark]
    public Graphic? RaycastOverTheCanvas() => _world.EventSystem.Raycast(new Vector2(200f, 300f));
}
