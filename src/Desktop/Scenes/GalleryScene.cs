using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;
using TapRally.Game.Content;

namespace TapRally.Desktop.Scenes;

/// <summary>
/// One of everything the renderer draws, built from engine components, for screenshots and for
/// checking the renderer by eye: lit and fogged meshes with several materials, the cars, a
/// sprite, a trail with a colour gradient, particles, a label over a car, a second camera in a
/// corner viewport, and on the canvas the wheel, the count pictures, linear and radial fills,
/// texts with outlines and rich text, a faded group and a scaled pop-up.
/// </summary>
internal static class GalleryScene
{
    /// <summary>Where the second camera's viewport sits (normalised, origin bottom left).</summary>
    public static readonly Rect InsetViewport = new(0.62f, 0.58f, 0.34f, 0.16f);

    public static void Build(World world)
    {
        SceneKit.LightAndFog(world, fog: true);
        SceneKit.MeshObject(world, "ground", SceneKit.Ground(400f), [new Material("grass", SceneKit.Grass)]);
        SceneKit.MeshObject(world, "track", SceneKit.RingRoad(30f, 10f, 64), [new Material("road", SceneKit.Asphalt), new Material("kerb", Color.White)])
            .Transform.Position = new Vector3(-30f, 0f, 8f);

        var mesh = CarArt.CreateMesh();
        var player = SceneKit.Car(world, "player", mesh, CarArt.PlayerPaint, CarArt.PlayerTrim, new Vector3(0f, 0f, 6f), 200f);
        player.Tag = "Player";
        for (var i = 0; i < 3; i++)
        {
            SceneKit.Car(world, $"bot {i + 1}", mesh, CarArt.BotColourPairs[2 * i], CarArt.BotColourPairs[(2 * i) + 1], new Vector3(-5f + (i * 5f), 0f, 14f + (i % 2 * 3f)), 170f + (i * 15f));
        }

        // A see-through crate shows blended surfaces.
        var crate = new MeshBuilder();
        crate.Box(0, new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 1f));
        SceneKit.MeshObject(world, "glass crate", crate.Build("crate"), [new Material("glass", new Color(0.3f, 0.8f, 1f, 0.45f))]).Transform.Position = new Vector3(4.5f, 0f, 4f);

        // A bot floating down under its parachute, over the back row.
        var floating = SceneKit.Car(world, "bot under a parachute", mesh, CarArt.BotColourPairs[8], CarArt.BotColourPairs[9], new Vector3(2.5f, 3f, 24f), 160f);
        SceneKit.MeshObject(world, "parachute", ParachuteArt.CreateMesh(), ParachuteArt.CreateMaterials()).Transform.Position = floating.Transform.Position + new Vector3(0f, 1.3f + ParachuteArt.CordDrop, 0f);

        var arrow = world.CreateObject("pointer");
        arrow.Transform.Position = new Vector3(0f, 2.2f, 6f);
        arrow.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        arrow.AddComponent<SpriteRenderer>().Sprite = Pictures.Arrow();

        var emitter = world.CreateObject("trail emitter");
        var orbit = emitter.AddComponent<Orbit>();
        orbit.Centre = new Vector3(0f, 0f, 6f);
        orbit.Radius = 4f;
        var trail = emitter.AddComponent<TrailRenderer>();
        trail.Time = 1.2f;
        trail.StartWidth = 0.6f;
        trail.EndWidth = 0.05f;
        trail.ColorGradient.SetKeys([new(Color.Yellow, 0f), new(Color.Red, 1f)], [new(1f, 0f), new(0f, 1f)]);
        trail.SharedMaterial = new Material("trail") { Unlit = true };

        var smoke = world.CreateObject("confetti");
        smoke.Transform.Position = new Vector3(-3.5f, 0.5f, 5f);
        smoke.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var particles = smoke.AddComponent<ParticleSystem>();
        particles.RateOverTime = 80f;
        particles.StartLifetime = new FloatRange(1f, 1.6f);
        particles.StartSpeed = new FloatRange(3f, 5f);
        particles.StartSize = new FloatRange(0.2f, 0.45f);
        particles.StartColor = new ColorRange(Color.FromBytes(255, 60, 160), Color.FromBytes(80, 200, 255));
        particles.GravityModifier = 0.5f;
        particles.SizeOverLifetimeEnd = 0.3f;
        particles.SharedMaterial = new Material("particle", Color.White) { MainTexture = Pictures.SoftDot(), Unlit = true };

        // A world-space canvas is placed after its mode is set: as a screen canvas it would be laid over the screen.
        var label = world.CreateUiObject("rank label");
        var labelCanvas = label.AddComponent<Canvas>();
        labelCanvas.RenderMode = CanvasRenderMode.WorldSpace;
        labelCanvas.Billboard = true;
        label.Transform.Position = new Vector3(-5f, 3f, 14f);
        label.Transform.LocalScale = new Vector3(0.02f, 0.02f, 0.02f);
        ((RectTransform)label.Transform).SizeDelta = new Vector2(200f, 80f);
        var rank = SceneKit.Label(world, "rank", label.Transform, "2nd", 64, new Vector2(0.5f, 0.5f), new Vector2(200f, 80f), Vector2.Zero);
        rank.GameObject.AddComponent<Outline>().EffectDistance = new Vector2(3f, -3f);

        SceneKit.Camera(world, "main camera", new Vector3(2f, 7f, -9f), new Vector3(0f, 1f, 8f));
        var inset = SceneKit.Camera(world, "inset camera", new Vector3(0f, 12f, -20f), new Vector3(0f, 6f, 6f), 40f);
        inset.Tag = GameObject.Untagged;
        var insetCamera = inset.GetComponent<Camera>()!;
        insetCamera.ViewportRect = InsetViewport;
        insetCamera.Depth = 1f;
        insetCamera.BackgroundColor = Color.FromBytes(30, 30, 40);

        // The count tick, played by a source every second (silent without a sound device).
        var speaker = world.CreateObject("speaker");
        var source = speaker.AddComponent<Engine.Audio.AudioSource>();
        source.Clip = Sounds.CountTick();
        speaker.AddComponent<Metronome>().StartSound = Sounds.Start();

        BuildInterface(world);
    }

    private static void BuildInterface(World world)
    {
        var canvas = SceneKit.ScreenCanvas(world, "interface");
        var root = canvas.Transform;
        var title = SceneKit.Label(world, "title", root, "Gallery", 44, new Vector2(0.5f, 1f), new Vector2(500f, 60f), new Vector2(0f, -50f));
        title.GameObject.AddComponent<Outline>().EffectDistance = new Vector2(2f, -2f);

        for (var i = 0; i < 4; i++)
        {
            var count = 3 - i;
            var sprite = Pictures.Count(count);
            var width = count == 0 ? 160f : 80f;
            SceneKit.Picture(world, $"count {count}", root, sprite, new Vector2(0.5f, 1f), new Vector2(width, 80f), new Vector2(-170f + (i * 100f) + (count == 0 ? 40f : 0f), -130f));
        }

        // A progress bar: a dark track and a filled bar over it.
        SceneKit.Picture(world, "bar back", root, null, new Vector2(0.5f, 1f), new Vector2(400f, 24f), new Vector2(0f, -200f), Color.FromBytes(30, 30, 30, 200));
        var bar = SceneKit.Picture(world, "bar fill", root, null, new Vector2(0.5f, 1f), new Vector2(400f, 24f), new Vector2(0f, -200f), Color.FromBytes(60, 220, 90));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.65f;

        var dial = SceneKit.Picture(world, "radial fill", root, null, new Vector2(0f, 0f), new Vector2(90f, 90f), new Vector2(70f, 330f), Color.FromBytes(255, 200, 0));
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = 2;
        dial.FillAmount = 0.7f;

        var faded = SceneKit.Element(world, "faded group", root, new Vector2(1f, 0f), new Vector2(150f, 60f), new Vector2(-90f, 330f));
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        faded.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0);
        var fadedText = SceneKit.Label(world, "faded text", faded.Transform, "<color=#FFD600>half</color> seen", 24, new Vector2(0.5f, 0.5f), new Vector2(150f, 60f), Vector2.Zero);
        fadedText.RichText = true;

        var popup = SceneKit.Label(world, "pop-up", root, "Tap to continue", 30, new Vector2(0.5f, 0.5f), new Vector2(400f, 60f), new Vector2(0f, -40f), Color.FromBytes(255, 255, 255));
        popup.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        popup.GameObject.AddComponent<Outline>().EffectDistance = new Vector2(2f, -2f);

        SceneKit.Picture(world, "steering wheel", root, Pictures.SteeringWheel(), new Vector2(0.5f, 0f), new Vector2(220f, 220f), new Vector2(0f, 140f));
    }
}
