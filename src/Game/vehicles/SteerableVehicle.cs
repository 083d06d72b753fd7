using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Rendering;

/// <summary>
/// The player's car on the arcade model: under throttle whenever it is controllable, steered by
/// the on-screen wheel. The template provides the rig: the root with this component, the ball
/// (<see cref="sphere"/>, a separate object on layer 2), <see cref="vehicleModel"/> under the root
/// with <see cref="container"/> as its first child, and descendants named "wheelFrontLeft",
/// "wheelFrontRight", "body", "smoke", "trailLeft" and "trailRight".
/// </summary>
public sealed class SteerableVehicle : RaceVehicle, IArcadeVehicle
{
    public Transform vehicleModel = null!;
    public Rigidbody sphere = null!;

    /// <summary>Not read by the player's car, which is under throttle whenever controllable.</summary>
    public KeyCode accelerate = KeyCode.None;

    /// <summary>Held: reverse throttle.</summary>
    public KeyCode brake = KeyCode.None;

    public KeyCode steerLeft = KeyCode.None;
    public KeyCode steerRight = KeyCode.None;
    public KeyCode jump = KeyCode.None;

    /// <summary>Throttle magnitude, in units per second squared.</summary>
    public float acceleration = 30f;

    /// <summary>Magnitude of a key steering command, in degrees.</summary>
    public float steering = 80f;

    /// <summary>Jump strength; the impulse is 20 times this.</summary>
    public float jumpForce = 60f;

    /// <summary>Extra downward acceleration while not near the ground, in units per second squared.</summary>
    public float gravity = 10f;

    /// <summary>Sideways grip: each physics step near the ground keeps 0.9 + drift / 10 of the lateral velocity.</summary>
    public float drift = 1f;

    public bool jumpAbility;
    public bool steerInAir = true;

    /// <summary>Lean the container into turns instead of sliding the smoke sideways.</summary>
    public bool motorcycleTilt;

    /// <summary>Read only by the stand-alone car's smoke rule.</summary>
    public bool alwaysSmoke;

    public Transform container = null!;
    public Transform? wheelFrontLeft;
    public Transform? wheelFrontRight;
    public Transform body = null!;
    public TrailRenderer? trailLeft;
    public TrailRenderer? trailRight;
    public ParticleSystem smoke = null!;

    /// <summary>This frame's throttle command: acceleration, −acceleration or 0.</summary>
    public float speed;

    /// <summary>The smoothed throttle: the forward acceleration the ball receives.</summary>
    public float speedTarget;

    /// <summary>Key steering command, in degrees.</summary>
    public float rotate;

    /// <summary>The steering angle in degrees, positive to the right.</summary>
    public float rotateTarget;

    /// <summary>The 2.0-long ground ray hit something in the last physics step.</summary>
    public bool nearGround;

    /// <summary>The 1.1-long ground ray hit something in the last physics step.</summary>
    public bool onGround;

    /// <summary>The container's local position at creation.</summary>
    public Vector3 containerBase;

    /// <summary>The wheel in the car's template.</summary>
    internal SteeringWheel _steeringWheel = null!;

    /// <summary>Degrees of steering angle per unit of wheel input.</summary>
    internal float _steeringWheelInputMultiple;

    ref bool IArcadeVehicle.Controllable => ref controllable;

    ref Transform IArcadeVehicle.VehicleModel => ref vehicleModel;

    ref Rigidbody IArcadeVehicle.Sphere => ref sphere;

    ref KeyCode IArcadeVehicle.Brake => ref brake;

    ref KeyCode IArcadeVehicle.SteerLeft => ref steerLeft;

    ref KeyCode IArcadeVehicle.SteerRight => ref steerRight;

    ref KeyCode IArcadeVehicle.Jump => ref jump;

    ref float IArcadeVehicle.Acceleration => ref acceleration;

    ref float IArcadeVehicle.Steering => ref steering;

    ref float IArcadeVehicle.JumpForce => ref jumpForce;

    ref float IArcadeVehicle.Gravity => ref gravity;

    ref float IArcadeVehicle.Drift => ref drift;

    ref bool IArcadeVehicle.JumpAbility => ref jumpAbility;

    ref bool IArcadeVehicle.SteerInAir => ref steerInAir;

    ref bool IArcadeVehicle.MotorcycleTilt => ref motorcycleTilt;

    ref Transform IArcadeVehicle.Container => ref container;

    ref Transform? IArcadeVehicle.WheelFrontLeft => ref wheelFrontLeft;

    ref Transform? IArcadeVehicle.WheelFrontRight => ref wheelFrontRight;

    ref Transform IArcadeVehicle.Body => ref body;

    ref TrailRenderer? IArcadeVehicle.TrailLeft => ref trailLeft;

    ref TrailRenderer? IArcadeVehicle.TrailRight => ref trailRight;

    ref ParticleSystem IArcadeVehicle.Smoke => ref smoke;

    ref float IArcadeVehicle.Speed => ref speed;

    ref float IArcadeVehicle.SpeedTarget => ref speedTarget;

    ref float IArcadeVehicle.Rotate => ref rotate;

    ref float IArcadeVehicle.RotateTarget => ref rotateTarget;

    ref bool IArcadeVehicle.NearGround => ref nearGround;

    ref bool IArcadeVehicle.OnGround => ref onGround;

    ref Vector3 IArcadeVehicle.ContainerBase => ref containerBase;

    float IArcadeVehicle.HeadingRate => 2f;

    public void ControlAccelerate() => ArcadeDrive.ControlAccelerate(this);

    public void ControlBrake() => ArcadeDrive.ControlBrake(this);

    public void ControlSteer(int direction) => ArcadeDrive.ControlSteer(this, direction);

    public void ControlJump() => ArcadeDrive.ControlJump(this);

    /// <summary>Stops the car and puts it and its ball at <paramref name="position"/>, turned to <paramref name="rotation"/>.</summary>
    public void SetPosition(Vector3 position, Quaternion rotation) => ArcadeDrive.SetPosition(this, position, rotation);

    void IArcadeVehicle.CommandThrottle(InputState input)
    {
        speed = 0f;
        if (controllable)
        {
            speed = acceleration;
        }

        if (input.GetKey(brake) && controllable)
        {
            speed = -acceleration;
        }
    }

    void IArcadeVehicle.CommandSteering(float deltaSeconds, float headingDegrees) =>
        rotateTarget = _steeringWheel.GetInput() * _steeringWheelInputMultiple;

    bool IArcadeVehicle.SmokeEmits() => controllable;

    protected override void Awake() => ArcadeDrive.FindParts(this);

    protected override void Start() => Init();

    protected override void Update() => ArcadeDrive.FrameStep(this);

    protected override void FixedUpdate() => ArcadeDrive.PhysicsStep(this);

    protected override void OnTriggerEnter(Collider other) => ArcadeDrive.TriggerEntered(this, other);
}
