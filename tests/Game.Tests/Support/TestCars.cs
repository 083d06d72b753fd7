using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;
using TapRally.Engine.Splines;
using TapRally.Engine.UI;

namespace TapRally.Game.Tests.Support;

/// <summary>
/// Arcade-car fixtures: a world with one physics step per frame, flat ground, the start countdown
/// and the wheel picture a race car looks up, and a car template laid out as the race's cars are.
/// </summary>
internal static class TestCars
{
    /// <summary>One physics step per frame, so a frame's per-step and per-frame work both use this dt.</summary>
    public const double Frame = 0.02;

    public const float Step = 0.02f;

    public const float BallRadius = 0.5f;

    /// <summary>Mass of the ball in kilograms: a jump of the default strength (impulse 1200) lifts it at 24 units per second.</summary>
    public const float BallMass = 50f;

    /// <summary>Linear drag of the ball: with the default throttle of 30 the top speed on the flat is a little below 30 units per second.</summary>
    public const float BallDrag = 1f;

    /// <summary>The wheel picture's centre in screen pixels: bottom middle of a 540 × 960 screen.</summary>
    public static readonly Vector2 WheelCentre = new(270f, 150f);

    public static World CreateWorld(int seed = 1) => new(new WorldOptions { Seed = seed, FixedDeltaTime = Step });

    /// <summary>A static box whose top face is the plane y = 0.</summary>
    public static BoxCollider FlatGround(World world, float size = 400f)
    {
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>The object tagged "Countdown" that race cars subscribe to; it does not start by itself.</summary>
    public static CountDownSprite Countdown(World world, Image image)
    {
        var holder = world.CreateObject("countdown");
        holder.Tag = "Countdown";
        var countdown = holder.AddComponent<CountDownSprite>();
        countdown.StartAuto = false;
        countdown.UseFade = false;
        countdown.Delay = 0.1f;
        countdown.CountFrames = [Sprite.Create("1", 4, 4, Color.White)];
        countdown.CountImage = image;
        return countdown;
    }

    /// <summary>A screen-space canvas with the steering-wheel picture (canvas group, event trigger) and a countdown image.</summary>
    public static (Image Wheel, Image Count) Screen(World world)
    {
        var canvas = world.CreateUiObject("Canvas");
        canvas.AddComponent<Canvas>();
        var wheel = Picture(world, canvas, "steering wheel", WheelCentre, new Vector2(240f, 240f));
        wheel.GameObject.AddComponent<CanvasGroup>();
        wheel.GameObject.AddComponent<EventTrigger>();
        var count = Picture(world, canvas, "count", new Vector2(270f, 480f), new Vector2(128f, 128f));
        return (wheel, count);
    }

    /// <summary>
    /// A car template: the rig's root holds the car (controller, projector, a trigger box for
    /// contacts) and, beside it, the ball on layer 2; the car's <c>vehicleModel</c> has
    /// <c>container</c> as its first child, which holds "body" (with the two front wheels),
    /// "smoke" and the two trails. Instantiate it at the ball's centre.
    /// </summary>
    public static Template Template<T>(string name, Action<T>? configure = null)
        where T : Behaviour, IArcadeVehicle, new() =>
        new(name, rig => Build(rig, configure));

    /// <summary>Creates a car from <see cref="Template{T}"/> with its ball's centre at <paramref name="ballCentre"/>, heading along <paramref name="yawDegrees"/>.</summary>
    public static T Create<T>(World world, Vector3 ballCentre, float yawDegrees = 0f, Action<T>? configure = null)
        where T : Behaviour, IArcadeVehicle, new()
    {
        var rig = world.Instantiate(Template(typeof(T).Name, configure), ballCentre, Rotation.Euler(0f, yawDegrees, 0f));
        return rig.GetComponentInChildren<T>()!;
    }

    /// <summary>A ball that floats: no world gravity and no drag, so only the car's own forces move it.</summary>
    public static void Float(IArcadeVehicle car)
    {
        car.Sphere.UseGravity = false;
        car.Sphere.Drag = 0f;
    }

    /// <summary>An open straight spline from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Spline Line(World world, Vector3 from, Vector3 to)
    {
        var spline = world.CreateObject("track").AddComponent<Spline>();
        spline.SetPoints([new SplinePoint(from), new SplinePoint(to)]);
        return spline;
    }

    /// <summary>A closed circle of <paramref name="radius"/> about the origin, through 16 points, run clockwise seen from above.</summary>
    public static Spline Circle(World world, float radius)
    {
        var points = new SplinePoint[16];
        for (var i = 0; i < points.Length; i++)
        {
            var a = i * MathF.Tau / points.Length;
            points[i] = new SplinePoint(new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius));
        }

        var spline = world.CreateObject("track").AddComponent<Spline>();
        spline.SetPoints(points);
        spline.IsClosed = true;
        return spline;
    }

    private static Image Picture(World world, GameObject canvas, string name, Vector2 centre, Vector2 size)
    {
        var go = world.CreateUiObject(name, canvas.Transform);
        ((RectTransform)go.Transform).Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), size, centre);
        return go.AddComponent<Image>();
    }

    private static void Build<T>(GameObject rig, Action<T>? configure)
        where T : Behaviour, IArcadeVehicle, new()
    {
        var world = rig.World;
        var car = world.CreateObject("car", rig.Transform);
        car.Transform.LocalPosition = new Vector3(0f, ArcadeDrive.RootHeight, 0f);
        var trigger = car.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.2f, 0.6f, 2f);

        var model = world.CreateObject("vehicleModel", car.Transform);
        var container = world.CreateObject("container", model.Transform);
        container.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        var body = world.CreateObject("body", container.Transform);
        world.CreateObject("wheelFrontLeft", body.Transform).Transform.LocalPosition = new Vector3(-0.5f, -0.1f, 0.7f);
        world.CreateObject("wheelFrontRight", body.Transform).Transform.LocalPosition = new Vector3(0.5f, -0.1f, 0.7f);
        var smoke = world.CreateObject("smoke", container.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, -0.1f, -1f);
        smoke.AddComponent<ParticleSystem>();
        world.CreateObject("trailLeft", container.Transform).AddComponent<TrailRenderer>();
        world.CreateObject("trailRight", container.Transform).AddComponent<TrailRenderer>();

        var ball = world.CreateObject("ball", rig.Transform);
        ball.Layer = PhysicsWorld.IgnoreRaycastLayer;
        var sphere = ball.AddComponent<Rigidbody>();
        sphere.Mass = BallMass;
        sphere.Drag = BallDrag;
        ball.AddComponent<SphereCollider>().Radius = BallRadius;

        var controller = car.AddComponent<T>();
        controller.VehicleModel = model.Transform;
        controller.Sphere = sphere;
        if (controller is RaceVehicle race)
        {
            race.splineProjector = car.AddComponent<SplineProjector>();
        }

        if (controller is BotVehicle bot)
        {
            bot.rb = sphere;
            bot.botVehicle = bot;
            bot.botController = bot;
        }

        if (controller is SteerableVehicle player)
        {
            player._steeringWheel = car.AddComponent<SteeringWheel>();
            player._steeringWheelInputMultiple = 100f;
        }

        configure?.Invoke(controller);
    }
}
