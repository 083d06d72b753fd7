using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;

namespace TapRally.Game.Content;

/// <summary>
/// What the race scene shows and takes around the race: the start and continue buttons, the
/// progress bar and level number, a place label over every car, the completion confetti, the
/// analytics hook and the scenery looks that change from level to level.
/// </summary>
public sealed partial class RaceScene
{
    /// <summary>Text of the start button.</summary>
    public const string StartLabel = "TAP TO RACE";

    /// <summary>Title and text of the continue button.</summary>
    public const string CompleteTitle = "LEVEL COMPLETE!";

    public const string ContinueLabel = "TAP TO CONTINUE";

    /// <summary>Colour of the place labels over the cars.</summary>
    public static readonly Color PlaceLabelColor = Color.FromBytes(255, 210, 63);

    /// <summary>Colour of the progress bar's fill.</summary>
    public static readonly Color ProgressFillColor = Color.FromBytes(90, 214, 96);

    /// <summary>Size of the progress bar in reference pixels (540 × 960 screen).</summary>
    public static readonly Vector2 ProgressBarSize = new(340f, 30f);

    /// <summary>Label height over a car's origin, in metres.</summary>
    private const float PlaceLabelHeight = 2.6f;

    /// <summary>Fraction per second of the remaining distance a place label covers.</summary>
    private const float PlaceLabelFollowSpeed = 25f;

    private static readonly Color ButtonPillColor = new(0.08f, 0.09f, 0.12f, 0.78f);
    private static readonly Color BarBackColor = new(0.08f, 0.09f, 0.12f, 0.6f);

    private static readonly Color[] ConfettiColours =
    [
        Color.FromBytes(235, 64, 52),
        Color.FromBytes(255, 204, 0),
        Color.FromBytes(52, 152, 235),
        Color.FromBytes(76, 217, 100),
        Color.FromBytes(232, 90, 200),
    ];

    /// <summary>The looks a race can take, one per level in turn at random.</summary>
    private static readonly (string Name, Color Sky, Color Sun, Color Ambient, Color GroundTint)[] Looks =
    [
        ("midday", Color.FromBytes(150, 200, 240), Color.White, new Color(0.45f, 0.47f, 0.52f, 1f), Color.White),
        ("evening", Color.FromBytes(246, 178, 128), Color.FromBytes(255, 214, 170), new Color(0.5f, 0.42f, 0.42f, 1f), Color.FromBytes(255, 226, 196)),
        ("overcast", Color.FromBytes(176, 186, 196), Color.FromBytes(214, 220, 228), new Color(0.55f, 0.56f, 0.6f, 1f), Color.FromBytes(214, 224, 214)),
    ];

    private readonly Sprite _buttonPill = Pictures.Pill("button pill", 360, 72);
    private readonly Sprite _barPill = Pictures.Pill("bar pill", 340, 30);
    private readonly Sprite _levelDisc = Pictures.Disc("level disc", 64);
    private readonly Template _placeLabel = PlaceLabelTemplate();
    private readonly Template _confetti = ConfettiTemplate();

    /// <summary>
    /// The label over a car: a world-space canvas, 3 m × 1.2 m, with its place in bold yellow on a
    /// dark outline; the renderer turns it to the camera.
    /// </summary>
    private static Template PlaceLabelTemplate() => new("Place Label", root =>
    {
        var world = root.World;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Billboard = true;
        root.Transform.LocalScale = new Vector3(0.015f);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(200f, 80f);
        var textObject = world.CreateUiObject("Place", root.Transform);
        ((RectTransform)textObject.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200f, 80f), Vector2.Zero);
        var text = textObject.AddComponent<Text>();
        text.FontSize = 64;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = PlaceLabelColor;
        text.RaycastTarget = false;
        var outline = textObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.1f, 0.08f, 0.05f, 0.9f);
        outline.EffectDistance = new Vector2(4f, -4f);
    }, isUi: true);

    /// <summary>
    /// A confetti emitter: one particle system per colour, each throwing a burst and then a steady
    /// fall of small spinning squares forward (toward the point the emitter faces) that drift down.
    /// </summary>
    private static Template ConfettiTemplate() => new("Confetti", root =>
    {
        var world = root.World;
        var material = new Material("confetti", Color.White) { Unlit = true };
        for (var i = 0; i < ConfettiColours.Length; i++)
        {
            var colour = ConfettiColours[i];
            var particles = world.CreateObject("confetti " + i, root.Transform).AddComponent<ParticleSystem>();
            particles.SharedMaterial = material;
            particles.MaxParticles = 160;
            particles.Duration = 1f;
            particles.Looping = true;
            particles.Bursts.Add(new ParticleBurst(0f, 24));
            particles.RateOverTime = 12f;
            particles.StartLifetime = new FloatRange(2.5f, 3.5f);
            particles.StartSpeed = new FloatRange(4f, 9f);
            particles.StartSize = new FloatRange(0.16f, 0.3f);
            particles.StartColor = new ColorRange(colour, Color.Lerp(colour, Color.White, 0.35f));
            particles.StartRotation = new FloatRange(0f, 360f);
            particles.AngularVelocity = new FloatRange(-540f, 540f);
            particles.GravityModifier = 0.25f;
            particles.Damping = 1.2f;
            particles.Shape = ParticleShape.Cone;
            particles.ShapeAngle = 40f;
            particles.ShapeRadius = 0.3f;
            particles.SizeOverLifetimeEnd = 0.8f;
        }
    });

    /// <summary>The level number and progress bar at the top of the screen.</summary>
    private void BuildLevelDisplay(World world, Transform canvas)
    {
        var top = new Vector2(0.5f, 1f);
        var hud = world.CreateUiObject("Level Display", canvas);
        ((RectTransform)hud.Transform).Set(top, top, new Vector2(0.5f), new Vector2(420f, 70f), new Vector2(0f, -70f));

        var back = AddImage(world, "Progress Back", hud.Transform, _barPill, new Vector2(ProgressBarSize.X, ProgressBarSize.Y), new Vector2(30f, 0f), BarBackColor);
        back.RaycastTarget = false;
        var fill = AddImage(world, "Progress Fill", hud.Transform, _barPill, new Vector2(ProgressBarSize.X, ProgressBarSize.Y), new Vector2(30f, 0f), ProgressFillColor);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var badge = AddImage(world, "Level Badge", hud.Transform, _levelDisc, new Vector2(64f, 64f), new Vector2(-170f, 0f), Color.FromBytes(255, 255, 255));
        badge.GameObject.AddComponent<Outline>().EffectDistance = new Vector2(2f, -2f);
        var number = AddText(world, "Level Number", badge.Transform, "", 34, new Vector2(64f, 64f), Vector2.Zero, Color.FromBytes(30, 33, 40));

        var display = hud.AddComponent<LevelDisplay>();
        display.levelDisplay = display;
        display.levelText = number;
        display.progressBar = fill;
    }

    /// <summary>
    /// The full-screen start button (a clear picture over the whole screen, so a tap anywhere is
    /// on it) with its label a little below the countdown.
    /// </summary>
    private void BuildStartButton(World world, Transform canvas, CountDownSprite countdown, Transform wheel)
    {
        var button = FullScreen(world, "Start Button", canvas);
        var pill = AddImage(world, "Label", button.Transform, _buttonPill, new Vector2(360f, 72f), new Vector2(0f, -150f), ButtonPillColor);
        AddText(world, "Text", pill.Transform, StartLabel, 34, new Vector2(360f, 72f), Vector2.Zero, Color.White);
        var start = button.AddComponent<TapToStartButton>();
        start._countdown = countdown;
        start._steeringWheel = wheel;
    }

    /// <summary>The full-screen continue button, hidden (zero scale) until the player's completion.</summary>
    private void BuildContinueButton(World world, Transform canvas, Transform wheel)
    {
        var button = FullScreen(world, "Continue Button", canvas);
        var title = AddText(world, "Title", button.Transform, CompleteTitle, 40, new Vector2(420f, 70f), new Vector2(0f, 150f), PlaceLabelColor);
        title.GameObject.AddComponent<Outline>().EffectDistance = new Vector2(3f, -3f);
        var pill = AddImage(world, "Label", button.Transform, _buttonPill, new Vector2(360f, 72f), new Vector2(0f, -150f), ButtonPillColor);
        AddText(world, "Text", pill.Transform, ContinueLabel, 30, new Vector2(360f, 72f), Vector2.Zero, Color.White);
        button.AddComponent<TapToContinueButton>()._steeringWheel = wheel;
    }

    /// <summary>
    /// The pieces that act on the built race: place labels, confetti, analytics and the scenery
    /// look. Made after the race set-up: they are created after it, when it has made the track and
    /// the cars.
    /// </summary>
    private void BuildRacePresentation(World world)
    {
        var places = world.CreateObject("Race Places").AddComponent<RacePlaceDisplayManager>();
        places._displayFollowSpeed = PlaceLabelFollowSpeed;
        places._raceDisplayOffset = new Vector3(0f, PlaceLabelHeight, 0f);
        places._racePlaceDisplayPrefab = _placeLabel;

        world.CreateObject("Confetti").AddComponent<Confetti>()._confettiPrefab = _confetti;

        // The car is made with the race, so the hook takes it by its tag when enabled.
        world.CreateObject("Analytics").AddComponent<OstrelAnalytics>();

        world.Build(() =>
        {
            // Built as one, so the looks are attached and set when the manager is enabled.
            var design = world.CreateObject("Scenery Design");
            design.AddComponent<SceneryDesignManager>();
            foreach (var (_, sky, sun, ambient, groundTint) in Looks)
            {
                var look = design.AddComponent<SceneryLook>();
                look.skyColor = sky;
                look.sunColor = sun;
                look.ambientColor = ambient;
                look.groundTint = groundTint;
            }
        });
    }

    private static GameObject FullScreen(World world, string name, Transform canvas)
    {
        var button = world.CreateUiObject(name, canvas);
        ((RectTransform)button.Transform).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        button.Transform.LocalScale = Vector3.Zero;
        button.AddComponent<Image>().Color = Color.Clear;
        return button;
    }

    private static Image AddImage(World world, string name, Transform parent, Sprite sprite, Vector2 size, Vector2 position, Color color)
    {
        var o = world.CreateUiObject(name, parent);
        ((RectTransform)o.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold, centred text that takes no taps, placed by its centre at <paramref name="position"/> from <paramref name="anchor"/> (the parent's centre when not given).</summary>
    private static Text AddText(World world, string name, Transform parent, string content, int fontSize, Vector2 size, Vector2 position, Color color, Vector2? anchor = null)
    {
        var o = world.CreateUiObject(name, parent);
        var at = anchor ?? new Vector2(0.5f);
        ((RectTransform)o.Transform).Set(at, at, new Vector2(0.5f), size, position);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }
}
