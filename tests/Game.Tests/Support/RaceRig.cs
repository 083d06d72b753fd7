using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Platform;
using TapRally.Engine.Rendering;
using TapRally.Engine.Splines;
using TapRally.Engine.UI;

namespace TapRally.Game.Tests.Support;

/// <summary>
/// A race without driving: a straight track along +z whose progress is z / <see cref="TrackLength"/>
/// (the length makes 0.25, 0.5 and 0.75 project exactly), the start countdown on the object tagged
/// "Countdown" (one picture of one second, started by hand), and cars moved by placing them.
/// </summary>
public sealed class RaceRig
{
    public const float TrackLength = 8f;

    /// <summary>Seconds per frame.</summary>
    public const double Frame = 1.0 / 60.0;

    public RaceRig(int currentLevel = 0)
    {
        Settings.SetInt("Current Level", currentLevel);
        World = new World(new WorldOptions { Settings = Settings });
        (Track, Countdown) = Populate(World);
    }

    public World World { get; }

    public MemorySettingsStore Settings { get; } = new();

    public Spline Track { get; }

    public CountDownSprite Countdown { get; }

    /// <summary>Builds the track, a canvas and the start countdown in <paramref name="world"/>.</summary>
    public static (Spline Track, CountDownSprite Countdown) Populate(World world)
    {
        var track = world.CreateObject("track");
        track.Tag = "Track";
        var spline = track.AddComponent<Spline>();
        spline.SetPoints([P(0f), P(TrackLength / 2f), P(TrackLength)]);

        var canvas = world.CreateUiObject("Canvas");
        canvas.AddComponent<Canvas>();
        var image = world.CreateUiObject("count image", canvas.Transform).AddComponent<Image>();

        var holder = world.CreateObject("countdown");
        holder.Tag = "Countdown";
        var countdown = holder.AddComponent<CountDownSprite>();
        countdown.StartAuto = false;
        countdown.CountFrames = [Sprite.Create("1", 4, 4, Color.White)];
        countdown.CountImage = image;
        return (spline, countdown);
    }

    /// <summary>A car at <paramref name="progress"/> along <paramref name="track"/>, readied at the next frame.</summary>
    public static T AddCar<T>(World world, Spline track, string name, float progress)
        where T : RaceVehicle, new()
    {
        var go = world.CreateObject(name);
        go.Transform.Position = At(progress);
        var projector = go.AddComponent<SplineProjector>();
        projector.Spline = track;
        var car = go.AddComponent<T>();
        car.splineProjector = projector;
        return car;
    }

    public T AddCar<T>(string name, float progress)
        where T : RaceVehicle, new() => AddCar<T>(World, Track, name, progress);

    /// <summary>The point at <paramref name="progress"/> along the track; beyond [0, 1] it lies off the ends.</summary>
    public static Vector3 At(float progress) => new(0f, 0f, progress * TrackLength);

    private static SplinePoint P(float z) => new(new Vector3(0f, 0f, z));
}

/// <summary>A car that only takes part: it readies itself before its first frame, as every car does.</summary>
public sealed class TestCar : RaceVehicle
{
    /// <summary>Times <see cref="RaceVehicle.LevelCompleted"/> was raised, counted from creation (a completion inside the start counts).</summary>
    public int Completions { get; private set; }

    /// <summary>Places the car at <paramref name="progress"/> along the rig's track.</summary>
    public void MoveTo(float progress) => Transform.Position = RaceRig.At(progress);

    protected internal override void Awake() => LevelCompleted += () => Completions++;

    protected internal override void Start() => Init();
}
