using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;
using TapRally.Engine.Splines;

namespace TapRally.Game.Content;

/// <summary>
/// The race's car templates. Each copy's root stands at the ball's centre and holds three
/// children: "car" (the controller, the projector and the visible model, lifted above the ball
/// every physics step), "ball" (the rolling ball on layer 2, which the cars' ground rays pass
/// through) and, for the player, "camera rig" (the follow camera, moved in world space).
/// </summary>
public static class CarTemplates
{
    /// <summary>Radius of every car's ball, in metres.</summary>
    public const float BallRadius = 0.5f;

    /// <summary>Mass of the ball in kilograms (jump impulses and knocks scale with it; thrust does not).</summary>
    public const float BallMass = 50f;

    /// <summary>
    /// Linear drag of the ball: speed falls by 1 / (1 + drag × dt) each step, so a thrust of a
    /// gives a top speed of about a / drag on the flat — 30 m/s (108 km/h) for the player.
    /// </summary>
    public const float BallDrag = 1f;

    /// <summary>The player's throttle, in m/s²: a top speed of about 28 m/s, inside the bots' range on normal tracks.</summary>
    public const float PlayerAcceleration = 28f;

    /// <summary>
    /// The player's sideways grip: 0.3 keeps 93 % of the sideways speed each physics step, so the
    /// car holds its line in bends yet still slides a little; bots draw theirs from [0, 1].
    /// </summary>
    public const float PlayerDrift = 0.3f;

    /// <summary>Degrees of steering per unit of wheel input: full lock (500° of wheel) steers 90°.</summary>
    public const float SteeringWheelInputMultiple = 90f;

    /// <summary>
    /// Distance of the ball from the track's centre line at which a car's parachute opens, in
    /// metres: past the asphalt (at most 6.5 m from the centre on the shipped tracks), the kerb and
    /// the 3 m shoulder, where the embankment falls to the ground.
    /// </summary>
    public const float ParachuteDistance = 14f;

    /// <summary>The world's gravity while a parachute is open, in metres per second squared along world up: under a third of normal.</summary>
    public const float ParachuteGravity = -3f;

    /// <summary>Height of the parachute's rim above the car's root, in metres.</summary>
    public const float ParachuteHeight = 2.6f;

    /// <summary>The player's car, tagged "Player", with its steering wheel and follow camera.</summary>
    public static Template Player(CarMeshes meshes) =>
        new("Player Car", root =>
        {
            var car = BuildCar<SteerableVehicle>(root, meshes, CarArt.PlayerPaint, CarArt.PlayerTrim);
            root.Tag = "Player";
            car._steeringWheel = car.GameObject.AddComponent<SteeringWheel>();
            car._steeringWheelInputMultiple = SteeringWheelInputMultiple;
            car.acceleration = PlayerAcceleration;
            car.drift = PlayerDrift;
            AddCameraRig(root, car);
            car.sphere.GameObject.AddComponent<HapticFeedback>()._player = car;
        });

    /// <summary>
    /// A bot's car in <paramref name="paint"/> with <paramref name="trim"/>, looking
    /// <paramref name="foresightMetres"/> ahead with up to <paramref name="maxOffsetMetres"/> of
    /// random change. The race's bots wear the reference paints (red or green, see
    /// <see cref="CarArt.BodyRed"/>), which the race repaints bot by bot.
    /// </summary>
    public static Template Bot(string name, CarMeshes meshes, Color paint, Color trim, float foresightMetres, float maxOffsetMetres) =>
        new(name, root =>
        {
            var bot = BuildCar<BotVehicle>(root, meshes, paint, trim);
            bot.rb = bot.sphere;
            bot.botVehicle = bot;
            bot.botController = bot;
            bot._foresightDist = foresightMetres;
            bot._maxOffset = maxOffsetMetres;
        });

    private static T BuildCar<T>(GameObject root, CarMeshes meshes, Color paint, Color trim)
        where T : Behaviour, IArcadeVehicle, new()
    {
        var world = root.World;
        var materials = CarArt.CreateMaterials(paint, trim);

        var car = world.CreateObject("car", root.Transform);
        car.Transform.LocalPosition = new Vector3(0f, ArcadeDrive.RootHeight, 0f);

        // A trigger around the body reports touches of loose props (cones, barrels). The car is
        // moved every physics step, so it carries a kinematic body: a moving collider without one
        // would be re-placed as static geometry each step and tested against the whole road.
        var carBody = car.AddComponent<Rigidbody>();
        carBody.IsKinematic = true;
        carBody.UseGravity = false;
        var trigger = car.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.8f, 1f, 4f);
        trigger.Center = new Vector3(0f, 0.2f, 0f);

        var model = world.CreateObject("vehicleModel", car.Transform);
        var container = world.CreateObject("container", model.Transform);
        container.Transform.LocalPosition = new Vector3(0f, -0.85f, 0f);
        var body = world.CreateObject("body", container.Transform);
        AddMesh(body, meshes.Body, materials);
        AddWheel(world, body, "wheelFrontLeft", new Vector3(-0.85f, CarArt.WheelRadius, 1.3f), meshes.Wheel, materials);
        AddWheel(world, body, "wheelFrontRight", new Vector3(0.85f, CarArt.WheelRadius, 1.3f), meshes.Wheel, materials);

        var smoke = world.CreateObject("smoke", container.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.2f, -2.1f);
        smoke.Transform.LocalEulerAngles = new Vector3(-160f, 0f, 0f);
        var particles = smoke.AddComponent<ParticleSystem>();
        CarEffects.ConfigureSmoke(particles);

        AddTrail(world, container, "trailLeft", new Vector3(-0.85f, 0.05f, -1.3f));
        AddTrail(world, container, "trailRight", new Vector3(0.85f, 0.05f, -1.3f));

        var ball = world.CreateObject("ball", root.Transform);
        ball.Layer = PhysicsWorld.IgnoreRaycastLayer;
        var sphere = ball.AddComponent<Rigidbody>();
        sphere.Mass = BallMass;
        sphere.Drag = BallDrag;
        sphere.Interpolation = RigidbodyInterpolation.Interpolate;
        var ballCollider = ball.AddComponent<SphereCollider>();
        ballCollider.Radius = BallRadius;

        // The trigger is for what the car runs into: its own ball, always inside, is left out.
        PhysicsWorld.IgnoreCollision(trigger, ballCollider);

        var controller = car.AddComponent<T>();
        controller.VehicleModel = model.Transform;
        controller.Sphere = sphere;
        if (controller is RaceVehicle race)
        {
            race.splineProjector = car.AddComponent<SplineProjector>();
            AddRecovery(world, car, race, sphere, ballCollider, meshes.Parachute);
        }

        return controller;
    }

    /// <summary>
    /// The parachute over the car (its own projector over the whole loop, on the ball, gives it the
    /// true nearest centre point) and the recovery that puts a car that has left the race back on the road.
    /// </summary>
    private static void AddRecovery(World world, GameObject car, RaceVehicle race, Rigidbody sphere, SphereCollider ballCollider, Mesh parachuteMesh)
    {
        var canopy = world.CreateObject("parachute", car.Transform);
        canopy.Transform.LocalPosition = new Vector3(0f, ParachuteHeight, 0f);
        canopy.AddComponent<MeshFilter>().Mesh = parachuteMesh;
        canopy.AddComponent<MeshRenderer>().SharedMaterials = ParachuteArt.CreateMaterials();
        canopy.AddComponent<ParachuteCanopy>();
        canopy.SetActive(false);

        var parachute = sphere.GameObject.AddComponent<Parachute>();
        parachute._maxDistFromRoadCenter = ParachuteDistance;
        parachute._parachuteGravity = ParachuteGravity;
        parachute._splineProjector = sphere.GameObject.AddComponent<SplineProjector>();
        parachute._vehicleRb = sphere;
        parachute._parachute = canopy;

        var recovery = car.AddComponent<RoadRecovery>();
        recovery.car = race;
        recovery.sphere = sphere;
        recovery.ball = ballCollider;
        recovery.parachute = parachute;
    }

    private static void AddCameraRig(GameObject root, SteerableVehicle car)
    {
        var world = root.World;
        var rig = world.CreateObject("camera rig", root.Transform);
        rig.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var eye = world.CreateObject("camera", rig.Transform);
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LocalPosition = new Vector3(0f, 4.5f, -9.5f);
        eye.Transform.LocalEulerAngles = new Vector3(16f, 0f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClipPlane = 600f;
        camera.BackgroundColor = Color.FromBytes(150, 200, 240);

        var follow = car.GameObject.AddComponent<VehicleCamera>();
        follow.rig = rig.Transform;
        follow.followSpeed = 10f;
        follow.rotationSpeed = 4f;
    }

    private static void AddMesh(GameObject gameObject, Mesh mesh, Material[] materials)
    {
        gameObject.AddComponent<MeshFilter>().Mesh = mesh;
        gameObject.AddComponent<MeshRenderer>().SharedMaterials = materials;
    }

    private static void AddWheel(World world, GameObject body, string name, Vector3 position, Mesh mesh, Material[] materials)
    {
        var wheel = world.CreateObject(name, body.Transform);
        wheel.Transform.LocalPosition = position;
        AddMesh(wheel, mesh, materials);
    }

    private static void AddTrail(World world, GameObject container, string name, Vector3 position)
    {
        var go = world.CreateObject(name, container.Transform);
        go.Transform.LocalPosition = position;
        var trail = go.AddComponent<TrailRenderer>();
        CarEffects.ConfigureSkidTrail(trail);
    }
}
