using System.Numerics;
using Keldra.GameManagement;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.UI;

/// <summary>
/// A virtual player for headless races and <c>--autoplay</c>: it acts only through the real input
/// path, with one virtual finger on the world's input feed. It taps the start and continue buttons
/// once they are on screen (<see cref="TapButton"/>), and steers the player's car by pressing the
/// steering-wheel picture and dragging it round the wheel's centre. It reads the scene (where the
/// car, the track, the wheel and the buttons are) but never sets a game field or calls game code.
/// </summary>
/// <remarks>
/// Call <see cref="BeforeFrame"/> before every <see cref="World.Step(double)"/>. The finger is put
/// down on the wheel once the car is controllable and lifted when the car has finished. Clockwise
/// finger travel round the centre turns the wheel by the same angle, so the wheel angle the
/// autopilot wants is reached by moving the finger that far round from where it pressed.
/// </remarks>
public sealed class RaceAutopilot
{
    private readonly World _world;
    private RaceVehicle? _car;
    private SteeringWheel? _wheel;
    private bool _pressed;
    private bool _done;
    private float _pressAngle;
    private float _fingerAngle;
    private Vector2 _tapPoint;
    private bool _tapping;

    public RaceAutopilot(World world)
    {
        _world = world;
    }

    /// <summary>Distance ahead along the track, in metres, that the autopilot aims at.</summary>
    public float LookAheadMetres { get; set; } = 16f;

    /// <summary>Wheel degrees per degree of heading error toward the aim point.</summary>
    public float WheelDegreesPerDegree { get; set; } = 6f;

    /// <summary>Largest finger travel round the wheel per frame, in degrees (a quick but human hand).</summary>
    public float MaxTurnPerFrame { get; set; } = 40f;

    /// <summary>Finger distance from the wheel's centre, as a fraction of the picture's width.</summary>
    public float GripRadius { get; set; } = 0.35f;

    /// <summary>
    /// Replaces the wheel angle the autopilot wants (degrees from where the finger pressed, its
    /// argument) with another, e.g. a swerve or a hand at full lock; null steers as planned. It is
    /// asked every frame while the car races, and its answer goes through the same finger.
    /// </summary>
    public Func<float, float>? WheelAngleOverride { get; set; }

    /// <summary>Forgets the car of a previous scene; called when a scene is reloaded.</summary>
    public void Reset()
    {
        if (_tapping)
        {
            _world.InputFeed.ReleasePointer(_tapPoint);
            _tapping = false;
        }

        _car = null;
        _wheel = null;
        _pressed = false;
        _done = false;
    }

    /// <summary>Moves the virtual finger for the coming frame.</summary>
    public void BeforeFrame()
    {
        if (_car is null || _car.IsDestroyed)
        {
            Reset();
            if (!TryFindCar())
            {
                return;
            }
        }

        var car = _car!;
        var wheel = _wheel!;
        if (_done)
        {
            return;
        }

        if (!_pressed)
        {
            if (!car.controllable || wheel.steeringWheel is null)
            {
                return;
            }

            _pressAngle = 90f;
            _fingerAngle = _pressAngle;
            _world.InputFeed.PressPointer(FingerPosition(wheel));
            _pressed = true;
            return;
        }

        if (!car.controllable)
        {
            // Finished: let go of the wheel.
            _world.InputFeed.ReleasePointer(FingerPosition(wheel));
            _done = true;
            return;
        }

        var planned = WantedWheelAngle(car, wheel);
        var angle = WheelAngleOverride is { } steer ? Math.Clamp(steer(planned), -wheel.maxAngle, wheel.maxAngle) : planned;
        var wanted = _pressAngle + angle;
        _fingerAngle += Math.Clamp(wanted - _fingerAngle, -MaxTurnPerFrame, MaxTurnPerFrame);
        _world.InputFeed.MovePointer(FingerPosition(wheel));
    }

    /// <summary>
    /// Moves the finger for the coming frame to tap <paramref name="button"/> as a player would:
    /// once the button has fully appeared and is what lies under its label, the finger goes down
    /// on the label in one frame and comes up in the next.
    /// </summary>
    /// <returns>True in the frame the finger comes up, a tap made.</returns>
    public bool TapButton(GameManagementButton button)
    {
        if (_tapping)
        {
            _world.InputFeed.ReleasePointer(_tapPoint);
            _tapping = false;
            return true;
        }

        if (button.IsDestroyed || !button.IsActiveAndEnabled || button.Transform.LocalScale != Vector3.One)
        {
            return false;
        }

        // The label is the button's first child; the button itself covers the whole screen.
        var target = button.Transform.ChildCount > 0 ? button.Transform.GetChild(0) : button.Transform;
        var point = ((RectTransform)target).GetScreenRect().Center;
        var hit = _world.EventSystem.Raycast(point);
        if (hit is null || !hit.Transform.IsChildOf(button.Transform))
        {
            return false;
        }

        _tapPoint = point;
        _world.InputFeed.PressPointer(point);
        _tapping = true;
        return false;
    }

    private bool TryFindCar()
    {
        var player = _world.FindWithTag("Player");
        if (player is null)
        {
            return false;
        }

        _car = player.GetComponentInChildren<RaceVehicle>();
        _wheel = player.GetComponentInChildren<SteeringWheel>();
        return _car is not null && _wheel is not null && _car.splineProjector is not null;
    }

    /// <summary>The wheel angle, in degrees from where the finger pressed, that steers toward a point ahead on the track.</summary>
    private float WantedWheelAngle(RaceVehicle car, SteeringWheel wheel)
    {
        var projector = car.splineProjector!;
        var spline = projector.Spline;
        if (spline is null || spline.Length <= 0.0)
        {
            return 0f;
        }

        var ahead = projector.Percent + (LookAheadMetres / spline.Length);
        var aim = spline.EvaluatePosition(ahead - Math.Floor(ahead));
        var toAim = aim - car.Transform.Position;
        toAim.Y = 0f;
        if (toAim.LengthSquared() < 1e-6f)
        {
            return 0f;
        }

        var aimYaw = Rotation.ToEuler(Rotation.LookRotation(toAim)).Y;
        var carYaw = Rotation.ToEuler(car.Transform.Rotation).Y;
        var error = Calculate.Dist360(aimYaw, carYaw);
        return Math.Clamp(error * WheelDegreesPerDegree, -wheel.maxAngle, wheel.maxAngle);
    }

    private Vector2 FingerPosition(SteeringWheel wheel)
    {
        var rect = wheel.steeringWheel!.GetComponent<RectTransform>()!;
        var screen = rect.GetScreenRect();
        var radius = screen.Width * GripRadius;
        var radians = _fingerAngle * MathX.Deg2Rad;
        return screen.Center + (new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * radius);
    }
}
