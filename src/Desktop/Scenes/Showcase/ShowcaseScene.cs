using System.Numerics;
using Keldra.Tools;
using Keldra.UI;
using TapRally.Engine;
using TapRally.Engine.Audio;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;
using TapRally.Game.Content;

namespace TapRally.Desktop.Scenes.Showcase;

/// <summary>
/// The game library's pieces, each tried with the mouse and named by a caption: a slingshot that
/// launches a ball along its drawn arc (swipe aim, projectile math, point in polygon), floating
/// messages on a click, a text countdown with its sounds, expand-and-fade rings and a camera shake,
/// the touched screen halves, the swipe steering value, objects laid out by a placer, and a car
/// followed by a camera and by position and rotation offsets. The layout is chosen for the window's
/// shape when the scene loads: on a wide window the follow view and the read-outs move aside and the
/// main camera closes in, so that no caption covers another or a piece.
/// </summary>
internal static class ShowcaseScene
{
    /// <summary>Where the second camera's viewport sits (normalised, origin bottom left), on a tall window.</summary>
    public static readonly Rect FollowViewport = new(0.6f, 0.7f, 0.37f, 0.17f);

    /// <summary>The follow viewport on a wide window: lower, clear of the key line, about as wide as it is tall in pixels.</summary>
    public static readonly Rect WideFollowViewport = new(0.73f, 0.5f, 0.24f, 0.3f);

    public static readonly Vector3 LaunchFrom = new(0f, 1f, 0f);

    public static readonly Vector3 ZoneCentre = new(0f, 0f, 8f);

    public static readonly Vector3 CarCircleCentre = new(-3.2f, 0f, 20.5f);

    /// <summary>The car's circle: small and far enough back that the car never runs over the placer's caption.</summary>
    public const float CarCircleRadius = 2.5f;

    public const float BallRadius = 0.3f;

    public const int PlacedCount = 10;

    /// <summary>The layer of the captions that stand in the world; the follow camera leaves them out.</summary>
    public const int CaptionLayer = 5;

    public static readonly Color ZoneColor = new(0.2f, 0.9f, 0.35f, 0.55f);

    public static readonly Color ArcColor = Color.FromBytes(255, 230, 40);

    public static readonly Color BallColor = Color.FromBytes(235, 40, 120);

    public static void Build(World world)
    {
        SceneKit.LightAndFog(world, fog: false);
        var ground = SceneKit.MeshObject(world, "ground", SceneKit.Ground(120f), [new Material("grass", SceneKit.Grass)]);
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(120f, 1f, 120f);
        groundBox.Center = new Vector3(0f, -0.5f, 0f);

        // A wide window shows the scene's sides anyway: a narrower field of view makes its pieces
        // and their captions big enough to read between the interface's top and bottom lines.
        var wide = world.Screen.Width > world.Screen.Height;
        var camera = SceneKit.Camera(world, "main camera", new Vector3(0f, 8.5f, -9f), new Vector3(0f, 0f, 9f), wide ? 44f : 62f);
        var shaker = camera.AddComponent<ShowcaseShaker>();

        var messages = BuildInterface(world, wide, out var board);
        board.MainCamera = camera.GetComponent<Camera>();
        BuildLauncher(world, messages, shaker);
        BuildPlacer(world);
        BuildFollowers(world, wide ? WideFollowViewport : FollowViewport);

        board.NewRing = () => NewRing(world);
    }

    private static void BuildLauncher(World world, MessageDisplayer messages, ShowcaseShaker shaker)
    {
        var pad = new MeshBuilder();
        pad.Box(0, new Vector3(-0.6f, 0f, -0.6f), new Vector3(0.6f, LaunchFrom.Y - BallRadius, 0.6f));
        SceneKit.MeshObject(world, "launch pad", pad.Build("pad"), [new Material("pad", SceneKit.Asphalt)]);

        var ball = ShowcaseMeshes.Solid(world, "ball", ShowcaseMeshes.Ball(BallRadius), BallColor);
        ball.Transform.Position = LaunchFrom;
        ball.AddComponent<SphereCollider>().Radius = BallRadius;
        var body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Interpolation = RigidbodyInterpolation.Interpolate;

        var arrow = ShowcaseMeshes.Solid(world, "aim arrow", ShowcaseMeshes.Arrow(0.8f), Color.FromBytes(255, 120, 30), unlit: true);
        arrow.Transform.Position = LaunchFrom + new Vector3(0f, -BallRadius + 0.02f, 0f);
        arrow.Transform.LocalScale = Vector3.Zero;

        var dotMesh = ShowcaseMeshes.Ball(0.09f, bands: 3, sectors: 6);
        var dots = new Transform[BallLauncher.ArcSegments + 1];
        for (var i = 0; i < dots.Length; i++)
        {
            var dot = ShowcaseMeshes.Solid(world, "arc dot", dotMesh, ArcColor, unlit: true);
            dot.SetActive(false);
            dots[i] = dot.Transform;
        }

        Vector2[] zone = [.. Enumerable.Range(0, 5).Select(i => Pentagon(i, 2.2f))];
        ShowcaseMeshes.Solid(world, "target zone", ShowcaseMeshes.Flat(zone, "zone"), ZoneColor, unlit: true)
            .Transform.Position = ZoneCentre + new Vector3(0f, 0.02f, 0f);

        var impact = ShowcaseMeshes.Solid(world, "impact ring", ShowcaseMeshes.Ring(0.75f, 1f), Color.White, unlit: true);
        impact.SetActive(false);

        var launcher = world.CreateObject("slingshot").AddComponent<BallLauncher>();
        launcher.forceMultiple = 40f;
        launcher.maxSwipeScale = 13f;
        launcher.forceDisplayScale = 0.3f;
        launcher.LaunchFrom = LaunchFrom;
        launcher.LandingHeight = BallRadius;
        launcher.Ball = body;
        launcher.AimArrow = arrow.Transform;
        launcher.ArcDots = dots;
        launcher.Messages = messages;
        launcher.Impact = impact;
        launcher.Shaker = shaker;
        launcher.Zone = [.. zone.Select(p => p + new Vector2(ZoneCentre.X, ZoneCentre.Z))];

        WorldLabel(world, "drag back, let go: launch", LaunchFrom + new Vector3(0f, 0.9f, 0f), 0.007f);
        WorldLabel(world, "zone: point in polygon", ZoneCentre + new Vector3(0f, 0.3f, -2.9f), 0.011f);

        // The zone's outline, a pentagon round its centre with a corner ahead, in the ground plane (x, z).
        static Vector2 Pentagon(int i, float radius)
        {
            var a = (90f + (i * 72f)) * MathX.Deg2Rad;
            return new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
    }

    private static void BuildPlacer(World world)
    {
        var cone = new Template("cone", static root => MeshOn(root, PropMeshes.Cone(), Color.FromBytes(255, 110, 20)));
        var barrel = new Template("barrel", static root => MeshOn(root, PropMeshes.Barrel(), Color.FromBytes(40, 110, 220)));
        var crate = new Template("crate", static root =>
        {
            var b = new MeshBuilder();
            b.Box(0, new Vector3(-0.35f, 0f, -0.35f), new Vector3(0.35f, 0.7f, 0.35f));
            MeshOn(root, b.Build("crate"), Color.FromBytes(170, 120, 60));
        });
        var placer = world.CreateObject("placer").AddComponent<RingPlacer>();
        placer.Templates = [cone, barrel, crate];
        placer.placementCount = PlacedCount;
        placer.Centre = ZoneCentre;
        placer.Radius = 4.2f;
        WorldLabel(world, "placer: 3 templates", ZoneCentre + new Vector3(0f, 1.15f, 4f), 0.013f);

        static void MeshOn(GameObject root, Mesh mesh, Color color)
        {
            root.AddComponent<MeshFilter>().Mesh = mesh;
            root.AddComponent<MeshRenderer>().SharedMaterial = new Material(root.Name, color);
        }
    }

    private static void BuildFollowers(World world, Rect viewport)
    {
        var car = SceneKit.Car(world, "followed car", CarArt.CreateMesh(), CarArt.PlayerPaint, CarArt.PlayerTrim, CarCircleCentre + new Vector3(CarCircleRadius, 0f, 0f), 0f);
        var driver = car.AddComponent<Orbit>();
        driver.Centre = CarCircleCentre;
        driver.Radius = CarCircleRadius;
        driver.Height = 0f;
        driver.Speed = 0.12f;
        driver.FaceAlong = true;
        car.Transform.Position = CarCircleCentre + new Vector3(CarCircleRadius, 0f, 0f);

        var follow = SceneKit.Camera(world, "follow camera", car.Transform.Position + new Vector3(0f, 4f, -6f), car.Transform.Position, 50f);
        follow.Tag = GameObject.Untagged;
        var followCamera = follow.GetComponent<Camera>()!;
        followCamera.ViewportRect = viewport;
        followCamera.Depth = 1f;
        followCamera.BackgroundColor = Color.FromBytes(30, 34, 48);
        followCamera.CullingMask = ~(1 << CaptionLayer);
        world.Build(() => follow.AddComponent<OffsettedCameraController>().target = car.Transform);

        // A marker that keeps its place above the car, and a needle that keeps its turn relative to it.
        var marker = WorldLabel(world, "position offset", car.Transform.Position + new Vector3(0f, 2.2f, 0f), 0.016f);
        world.Build(() => marker.AddComponent<PositionOffset>().target = car.Transform);

        var needle = ShowcaseMeshes.Solid(world, "compass needle", ShowcaseMeshes.Arrow(0.9f), Color.FromBytes(220, 30, 30), unlit: true);
        needle.Transform.Position = CarCircleCentre + new Vector3(0f, 0.05f, 0f);
        needle.Transform.LocalScale = new Vector3(2.4f, 1f, 2.4f);
        world.Build(() => needle.AddComponent<RotationOffset>().target = car.Transform);
        // Its caption stands right of the car's circle, where the car never passes in front of it.
        WorldLabel(world, "needle: rotation offset", CarCircleCentre + new Vector3(8.5f, 0.3f, 0f), 0.016f);
    }

    /// <summary>A ring at the launch pad that doubles and fades once, then is destroyed (the E key).</summary>
    private static GameObject NewRing(World world)
    {
        var ring = ShowcaseMeshes.Solid(world, "expanding ring", ShowcaseMeshes.Ring(0.8f, 1.05f), Color.FromBytes(120, 220, 255), unlit: true);
        ring.Transform.Position = new Vector3(LaunchFrom.X, 0.04f, LaunchFrom.Z);
        ring.Transform.LocalScale = new Vector3(1.4f, 1f, 1.4f);
        var effect = ring.AddComponent<Keldra.Feedback.ExpandAndFadeEffect>();
        effect._transform = ring.Transform;
        effect._rend = ring.GetComponent<MeshRenderer>();
        return ring;
    }

    private static MessageDisplayer BuildInterface(World world, bool wide, out ShowcaseBoard board)
    {
        var canvas = SceneKit.ScreenCanvas(world, "interface");
        var root = canvas.Transform;
        var title = SceneKit.Label(world, "title", root, "Library showcase", 38, new Vector2(0.5f, 1f), new Vector2(520f, 50f), new Vector2(0f, -34f));
        ((RectTransform)title.Transform).ToAnchorPreset(AnchorPreset.TopCenter);
        title.GameObject.AddComponent<Outline>().EffectDistance = new Vector2(2f, -2f);
        Caption(world, root, "click: message   C: countdown   E: ring   S: shake", new Vector2(0.5f, 1f), new Vector2(0f, -70f));

        // The text countdown, at the top left.
        var countText = SceneKit.Label(world, "count text", root, string.Empty, 72, new Vector2(0f, 1f), new Vector2(200f, 90f), new Vector2(110f, -150f), Pictures.CountColor);
        countText.GameObject.AddComponent<Outline>().EffectDistance = new Vector2(3f, -3f);
        Caption(world, root, "text countdown", new Vector2(0f, 1f), new Vector2(110f, -205f));
        var speaker = world.CreateObject("countdown");
        speaker.AddComponent<AudioSource>();
        CountDown countdown = null!;
        world.Build(() =>
        {
            countdown = speaker.AddComponent<CountDown>();
            countdown.CountText = countText;
            countdown.CountClip = Sounds.CountTick();
            countdown.StartClip = Sounds.Start();
        });

        // A frame round the follow camera's viewport, and its caption under it.
        var viewport = wide ? WideFollowViewport : FollowViewport;
        Frame(world, root, viewport);
        Caption(world, root, "follow camera (offset)", new Vector2(viewport.X + (viewport.Width * 0.5f), viewport.Y), new Vector2(0f, -16f));

        // Floating messages rise from the middle of the screen.
        var messageHolder = world.CreateUiObject("messages", root);
        ((RectTransform)messageHolder.Transform).ToAnchorPreset(AnchorPreset.MiddleCenter);
        var messageTemplate = new Template("message", static o =>
        {
            ((RectTransform)o.Transform).SizeDelta = new Vector2(420f, 70f);
            var text = o.AddComponent<Text>();
            text.Alignment = TextAnchor.MiddleCenter;
            text.FontStyle = FontStyle.Bold;
            text.Color = Color.White;
            text.RaycastTarget = false;
            o.AddComponent<Outline>().EffectDistance = new Vector2(2f, -2f);
        }, isUi: true);
        MessageDisplayer messages = null!;
        world.Build(() =>
        {
            messages = messageHolder.AddComponent<MessageDisplayer>();
            messages.prefabs = [messageTemplate];
            messages.fadeDist = new Vector2(0f, 140f);
            messages.offset = new Vector2(0f, 120f);
        });

        // The swipe steering gauge and its boost lamp, above the screen halves: in the middle of a
        // tall window, in the bottom left corner of a wide one, where they leave the launch pad clear.
        var steeringGroup = (RectTransform)world.CreateUiObject("steering read-out", root).Transform;
        steeringGroup.ToAnchorPreset(AnchorPreset.BottomCenter);
        if (wide)
        {
            steeringGroup.AnchorMin = Vector2.Zero;
            steeringGroup.AnchorMax = Vector2.Zero;
        }

        steeringGroup.SizeDelta = new Vector2(420f, 60f);
        steeringGroup.AnchoredPosition = new Vector2(wide ? 180f : 0f, 160f);
        var gauge = SceneKit.Picture(world, "steering gauge", steeringGroup, null, new Vector2(0.5f, 0.5f), new Vector2(300f, 10f), new Vector2(0f, -10f), new Color(1f, 1f, 1f, 0.5f));
        var needle = SceneKit.Picture(world, "steering needle", gauge.Transform, null, new Vector2(0.5f, 0.5f), new Vector2(10f, 34f), Vector2.Zero, Color.FromBytes(255, 120, 30));
        var lamp = SceneKit.Picture(world, "boost lamp", steeringGroup, null, new Vector2(0.5f, 0.5f), new Vector2(26f, 26f), new Vector2(170f, -10f), ShowcaseBoard.HalfIdle);
        Caption(world, steeringGroup, "swipe steering and boost", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f));

        // The pointer read-out, under the gauge on a tall window, in the bottom right corner of a wide one.
        var pointer = world.CreateUiObject("pointer read-out", root);
        ((RectTransform)pointer.Transform).Set(new Vector2(wide ? 1f : 0.5f, 0f), new Vector2(wide ? 1f : 0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(400f, 24f), new Vector2(wide ? -195f : 0f, wide ? 150f : 118f));
        Caption(world, pointer.Transform, "pointer from view centre", new Vector2(0.5f, 0.5f), new Vector2(-80f, 0f), 240f, TextAnchor.MiddleRight);
        var pointerX = Caption(world, pointer.Transform, "x 0.00", new Vector2(0.5f, 0.5f), new Vector2(88f, 0f), 80f, TextAnchor.MiddleLeft);
        var pointerY = Caption(world, pointer.Transform, "y 0.00", new Vector2(0.5f, 0.5f), new Vector2(156f, 0f), 80f, TextAnchor.MiddleLeft);

        // The screen halves, lit while touched (the mouse acts as a finger here).
        var left = Half(world, root, "left half", 0f);
        var right = Half(world, root, "right half", 0.5f);
        Caption(world, root, "touch halves (the mouse is a finger here)", new Vector2(wide ? 0f : 0.5f, 0f), new Vector2(wide ? 190f : 0f, 92f));

        var steering = world.CreateObject("swipe steering").AddComponent<PlayerController>();
        board = world.CreateObject("board").AddComponent<ShowcaseBoard>();
        board.Countdown = countdown;
        board.LeftHalf = left;
        board.RightHalf = right;
        board.Steering = steering;
        board.Needle = (RectTransform)needle.Transform;
        board.BoostLamp = lamp;
        board.PointerX = pointerX;
        board.PointerY = pointerY;
        return messages;
    }

    /// <summary>A thin border round a viewport rectangle (normalised, origin bottom left).</summary>
    private static void Frame(World world, Transform root, Rect viewport)
    {
        const float Thickness = 3f;
        var color = Color.FromBytes(255, 255, 255, 220);
        Bar(new Vector2(viewport.X, viewport.Y), new Vector2(viewport.XMax, viewport.Y), new Vector2(0f, -Thickness));
        Bar(new Vector2(viewport.X, viewport.YMax), new Vector2(viewport.XMax, viewport.YMax), new Vector2(0f, Thickness));
        Bar(new Vector2(viewport.X, viewport.Y), new Vector2(viewport.X, viewport.YMax), new Vector2(-Thickness, 0f));
        Bar(new Vector2(viewport.XMax, viewport.Y), new Vector2(viewport.XMax, viewport.YMax), new Vector2(Thickness, 0f));

        void Bar(Vector2 from, Vector2 to, Vector2 outward)
        {
            var o = world.CreateUiObject("viewport frame", root);
            var size = new Vector2(Math.Abs(outward.X) + (Thickness * 2f), Math.Abs(outward.Y) + (Thickness * 2f));
            ((RectTransform)o.Transform).Set(from, to, new Vector2(0.5f, 0.5f), size, outward * 0.5f);
            var image = o.AddComponent<Image>();
            image.Color = color;
            image.RaycastTarget = false;
        }
    }

    private static Image Half(World world, Transform root, string name, float fromX)
    {
        var o = world.CreateUiObject(name, root);
        ((RectTransform)o.Transform).Set(new Vector2(fromX, 0f), new Vector2(fromX + 0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-8f, 70f), new Vector2(0f, 8f));
        var image = o.AddComponent<Image>();
        image.Color = ShowcaseBoard.HalfIdle;
        image.RaycastTarget = false;
        SceneKit.Label(world, name + " label", o.Transform, fromX == 0f ? "LEFT" : "RIGHT", 26, new Vector2(0.5f, 0.5f), new Vector2(200f, 40f), Vector2.Zero);
        return image;
    }

    private static Text Caption(World world, Transform root, string content, Vector2 anchor, Vector2 position, float width = 520f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = SceneKit.Label(world, "caption", root, content, 17, anchor, new Vector2(width, 24f), position, Color.White);
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.GameObject.AddComponent<Outline>().EffectDistance = new Vector2(1f, -1f);
        return text;
    }

    /// <summary>A caption standing in the world, turned to the camera.</summary>
    private static GameObject WorldLabel(World world, string content, Vector3 position, float scale)
    {
        var label = world.CreateUiObject("world caption");
        label.Layer = CaptionLayer;
        var labelCanvas = label.AddComponent<Canvas>();
        labelCanvas.RenderMode = CanvasRenderMode.WorldSpace;
        labelCanvas.Billboard = true;
        label.Transform.Position = position;
        label.Transform.LocalScale = new Vector3(scale, scale, scale);
        // Wide enough that no caption wraps onto a second line.
        ((RectTransform)label.Transform).SizeDelta = new Vector2(800f, 60f);
        var text = SceneKit.Label(world, "caption", label.Transform, content, 40, new Vector2(0.5f, 0.5f), new Vector2(800f, 60f), Vector2.Zero);
        text.GameObject.AddComponent<Outline>().EffectDistance = new Vector2(2f, -2f);
        return label;
    }
}
