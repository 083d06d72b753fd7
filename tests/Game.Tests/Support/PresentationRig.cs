using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Platform;
using TapRally.Engine.UI;

namespace TapRally.Game.Tests.Support;

/// <summary>
/// The race's presentation pieces around a car that only takes part: the straight track and
/// countdown of <see cref="RaceRig"/> (one picture of one second), the player's car tagged
/// "Player", a steering-wheel picture and the start and continue buttons at zero scale, a level
/// display and confetti, all built by a registered scene so that the continue button's reload
/// builds them afresh. Frames are 1/60 s.
/// </summary>
public sealed class PresentationRig
{
    public const string SceneName = "presentation";

    public const double Frame = 1.0 / 60.0;

    public PresentationRig(int currentLevel = 0)
    {
        Settings.SetInt(LevelManager.CurrentLevelKey, currentLevel);
        World = new World(new WorldOptions { Settings = Settings });
        World.Scenes.Register(SceneName, Build);
        World.Scenes.Load(SceneName);
        World.Step(Frame);
    }

    public World World { get; }

    public MemorySettingsStore Settings { get; } = new();

    public TestCar Player => World.FindWithTag("Player")!.GetComponent<TestCar>()!;

    public CountDownSprite Countdown => World.FindWithTag("Countdown")!.GetComponent<CountDownSprite>()!;

    public Transform Wheel => World.FindObjectsOfType<Image>(includeInactive: true).Single(i => i.Name == "wheel").Transform;

    public TapToStartButton StartButton => World.FindObjectOfType<TapToStartButton>()!;

    public TapToContinueButton ContinueButton => World.FindObjectOfType<TapToContinueButton>()!;

    public LevelDisplay LevelDisplay => World.FindObjectOfType<LevelDisplay>()!;

    /// <summary>The confetti emitter template: an empty marker object.</summary>
    public Template ConfettiTemplate { get; } = new("confetti", _ => { });

    public void Step(int frames = 1) => World.Step(frames, Frame);

    /// <summary>Steps frames while <paramref name="each"/> is told the game seconds since the first of them.</summary>
    public void Run(double seconds, Action<double> each)
    {
        var start = World.Time.TimeAsDouble;
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++)
        {
            Step();
            each(World.Time.TimeAsDouble - start);
        }
    }

    /// <summary>Presses in the coming frame and releases in the one after.</summary>
    public void Tap()
    {
        var point = new Vector2(270f, 300f);
        World.InputFeed.PressPointer(point);
        Step();
        World.InputFeed.ReleasePointer(point);
        Step();
    }

    /// <summary>Drives the player's car over the line (the first race's rule: it reaches the end) and steps until it completes.</summary>
    public void FinishPlayer()
    {
        var car = Player;
        car.MoveTo(0.5f);
        Step(30);
        car.MoveTo(1f);
        for (var i = 0; i < 60 && car.Completions == 0; i++)
        {
            Step();
        }

        Assert.Equal(1, car.Completions);
    }

    private void Build(World world)
    {
        var (track, countdown) = RaceRig.Populate(world);
        countdown.Transform.LocalScale = Vector3.Zero;
        var player = RaceRig.AddCar<TestCar>(world, track, "player", 0f);
        player.GameObject.Tag = "Player";

        var canvas = world.FindObjectOfType<Canvas>()!.Transform;
        var wheel = world.CreateUiObject("wheel", canvas);
        wheel.AddComponent<Image>();
        wheel.Transform.LocalScale = Vector3.Zero;

        var start = world.CreateUiObject("start", canvas);
        start.Transform.LocalScale = Vector3.Zero;
        var startButton = start.AddComponent<TapToStartButton>();
        startButton._countdown = countdown;
        startButton._steeringWheel = wheel.Transform;

        var next = world.CreateUiObject("continue", canvas);
        next.Transform.LocalScale = Vector3.Zero;
        next.AddComponent<TapToContinueButton>()._steeringWheel = wheel.Transform;

        var hud = world.CreateUiObject("level display", canvas);
        var text = world.CreateUiObject("level text", hud.Transform).AddComponent<Text>();
        var bar = world.CreateUiObject("bar", hud.Transform).AddComponent<Image>();
        bar.Type = ImageType.Filled;
        var display = hud.AddComponent<LevelDisplay>();
        display.levelDisplay = display;
        display.levelText = text;
        display.progressBar = bar;

        world.CreateObject("confetti thrower").AddComponent<Confetti>()._confettiPrefab = ConfettiTemplate;
    }
}
