using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;

namespace TapRally.Game.Content;

/// <summary>
/// The race scene: light, the screen-space interface (steering wheel, start countdown, level
/// display and the start and continue buttons), the race set-up with its track and car templates,
/// and, under "Race", the object "1 - Means" that receives the player's car; then what acts on the
/// built race (place labels, confetti, analytics, scenery looks). Built anew on every load, so
/// each level starts fresh.
/// </summary>
public sealed partial class RaceScene
{
    /// <summary>The scene's name, as the scene manager knows it.</summary>
    public const string Name = "race";

    /// <summary>Metres along the track between consecutive cars at the start (cars are 4 m long).</summary>
    public const float DistanceBetweenCars = 9f;

    /// <summary>Seconds each count picture stays.</summary>
    public const float CountDelay = 0.8f;

    /// <summary>The wrong-way warning's words.</summary>
    public const string WrongWayText = "WRONG WAY";

    private readonly Template[] _warmUp;
    private readonly Template[] _normal;
    private readonly Template _player;
    private readonly Template[] _bots;
    private readonly Sprite[] _countFrames;
    private readonly Sprite _startFrame;
    private readonly Sprite _wheel;
    private readonly Sprite _arrow;
    private readonly float _spacing;

    /// <summary>Builds the templates and pictures once; every load of the scene reuses them.</summary>
    /// <param name="tracks">The tracks to race.</param>
    /// <param name="cars">Cars per race in place of each track's own number (benchmarks race 8, 32 or 128).</param>
    /// <param name="spacingMetres">Distance between cars at the start in place of <see cref="DistanceBetweenCars"/>.</param>
    public RaceScene(TrackCatalog tracks, int? cars = null, float spacingMetres = DistanceBetweenCars)
    {
        _spacing = spacingMetres;
        _warmUp = [.. tracks.WarmUp.Select(t => TrackTemplate(tracks, t, cars))];
        _normal = [.. tracks.Normal.Select(t => TrackTemplate(tracks, t, cars))];

        var meshes = CarMeshes.Create();
        _player = CarTemplates.Player(meshes);

        // Bots differ in how far ahead they look: a long look cuts corners smoothly, a short one
        // follows the centre line more tightly. They leave their templates in the reference
        // paints, red or green, and the race repaints each with a colour pair of its own.
        _bots =
        [
            CarTemplates.Bot("Bot Steady", meshes, CarArt.BodyRed, CarArt.BodyDarkRed, foresightMetres: 14f, maxOffsetMetres: 4f),
            CarTemplates.Bot("Bot Smooth", meshes, CarArt.BodyGreen, CarArt.BodyDarkGreen, foresightMetres: 17f, maxOffsetMetres: 5f),
            CarTemplates.Bot("Bot Tight", meshes, CarArt.BodyRed, CarArt.BodyDarkRed, foresightMetres: 12f, maxOffsetMetres: 3f),
            CarTemplates.Bot("Bot Wide", meshes, CarArt.BodyGreen, CarArt.BodyDarkGreen, foresightMetres: 15f, maxOffsetMetres: 6f),
        ];

        _countFrames = [Pictures.Count(1), Pictures.Count(2), Pictures.Count(3)];
        _startFrame = Pictures.Count(0);
        _wheel = Pictures.SteeringWheel();
        _arrow = Pictures.Arrow();
    }

    /// <summary>Registers the scene with <paramref name="world"/>'s scene manager.</summary>
    public void Register(World world) => world.Scenes.Register(Name, Build);

    private static Template TrackTemplate(TrackCatalog tracks, TrackDefinition track, int? cars) =>
        TrackBuilder.CreateTemplate(tracks.GetGeometry(track), (root, definition) =>
        {
            root.AddComponent<Track>();
            var specifier = root.AddComponent<LevelSpecifier>();
            specifier.trackStartPercent = definition.TrackStartPercent;
            specifier.trackFinishPercent = definition.TrackFinishPercent;
            specifier.numberOfVehiclesInRace = cars ?? definition.NumberOfVehiclesInRace;
            specifier.minBotAcceleration = definition.MinBotAcceleration;
            specifier.maxBotAcceleration = definition.MaxBotAcceleration;
        });

    private void Build(World world)
    {
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;
        world.CreateObject("Render Settings").AddComponent<RenderSettings>();

        var wheelImage = BuildInterface(world);
        AddWrongWayWarning(world, wheelImage.Transform.Parent!);

        var race = world.CreateObject("Race");
        world.CreateObject(LevelManager.MeansName, race.Transform);
        var manager = world.CreateObject("Level Manager", race.Transform).AddComponent<LevelManager>();
        manager._distBtwnVehicles = _spacing;
        manager._warmUpTrackPrefabs = _warmUp;
        manager._normalTrackPrefabs = _normal;
        manager._botPrefabs = _bots;
        manager._playerPrefab = _player;
        manager._steeringWheelImage = wheelImage;

        // After the set-up, so the bots it creates exist when the paint is chosen.
        var paint = world.CreateObject("Bot Colours", race.Transform).AddComponent<BotColorRandomizer>();
        paint.bodyRed = new Material("body red", CarArt.BodyRed);
        paint.bodyDarkRed = new Material("body dark red", CarArt.BodyDarkRed);
        paint.bodyGreen = new Material("body green", CarArt.BodyGreen);
        paint.bodyDarkGreen = new Material("body dark green", CarArt.BodyDarkGreen);
        paint.vehicleColors = CarArt.BotColourPairs;

        AddPlayerPointer(world);

        // Made after the race set-up, whose creation makes the track and the cars they act on.
        BuildRacePresentation(world);
    }

    /// <summary>"WRONG WAY" in red across the upper screen, hidden until the player's car turns round.</summary>
    private static void AddWrongWayWarning(World world, Transform canvas)
    {
        var text = AddText(world, "Wrong Way", canvas, WrongWayText, 56, new Vector2(500f, 90f), new Vector2(0f, -230f), Color.FromBytes(235, 40, 35), anchor: new Vector2(0.5f, 1f));
        text.Enabled = false;
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectDistance = new Vector2(3f, -3f);
        outline.EffectColor = Color.White;
        var warning = world.CreateObject("Wrong Way Warning").AddComponent<WrongWayWarning>();
        warning._warningMessage = text;
    }

    /// <summary>
    /// The arrow over the player's car while it waits for the start: the pointer sits at the ball's
    /// centre and turns with the camera; the arrow's tip hangs 1.4 m above it (in the camera's up),
    /// just over the car's roof, and fades within half a second once the race is on.
    /// </summary>
    private void AddPlayerPointer(World world)
    {
        var pointer = world.CreateObject("Player Pointer");
        var arrowObject = world.CreateObject("arrow", pointer.Transform);
        arrowObject.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        var arrow = arrowObject.AddComponent<SpriteRenderer>();
        arrow.Sprite = _arrow;
        var component = pointer.AddComponent<PlayerPointer>();
        component.arrow = arrow;
        component.fadeSpeed = 2f;
    }

    /// <summary>
    /// The overlay canvas with the steering-wheel picture, the countdown, the level display and the
    /// two buttons (drawn in that order, the buttons on top); returns the wheel picture. The wheel,
    /// the countdown and the buttons start at zero scale: they are grown in when their time comes.
    /// </summary>
    private Image BuildInterface(World world)
    {
        var canvasObject = world.CreateUiObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        canvas.MatchWidthOrHeight = 0.5f;

        // The wheel sits at the bottom middle, where a thumb reaches it.
        var wheelObject = world.CreateUiObject("Steering Wheel", canvasObject.Transform);
        ((RectTransform)wheelObject.Transform).Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(230f, 230f), new Vector2(0f, 150f));
        var wheel = wheelObject.AddComponent<Image>();
        wheel.Sprite = _wheel;
        wheelObject.AddComponent<CanvasGroup>();
        wheelObject.AddComponent<EventTrigger>();
        wheelObject.Transform.LocalScale = Vector3.Zero;

        var countObject = world.CreateUiObject("Countdown", canvasObject.Transform);
        countObject.Tag = "Countdown";
        ((RectTransform)countObject.Transform).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(160f, 160f), new Vector2(0f, 120f));
        var countImage = countObject.AddComponent<Image>();
        countImage.Sprite = _countFrames[^1];
        countImage.PreserveAspect = true;
        countImage.RaycastTarget = false;
        var countdown = countObject.AddComponent<CountDownSprite>();
        countdown.CountFrames = _countFrames;
        countdown.StartFrame = _startFrame;
        countdown.Delay = CountDelay;
        countdown.StartAuto = false;
        countdown.UseFade = true;
        countdown.FadeSpeed = 2f;
        countdown.CountImage = countImage;
        countObject.Transform.LocalScale = Vector3.Zero;

        BuildLevelDisplay(world, canvasObject.Transform);
        BuildStartButton(world, canvasObject.Transform, countdown, wheelObject.Transform);
        BuildContinueButton(world, canvasObject.Transform, wheelObject.Transform);

        return wheel;
    }
}
