using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Routines;
using TapRally.Engine.Splines;

/// <summary>
/// Opens a parachute over a car that has left the track: about seven times a second it measures
/// the car's distance from the centre line, and at <see cref="_maxDistFromRoadCenter"/> or more it
/// shows the parachute and sets the physics world's gravity to world up × <see cref="_parachuteGravity"/>,
/// so the car floats down. At the first physics step in which the car touches anything it closes
/// the parachute and restores normal gravity, (0, −9.81, 0). It sits on the car's ball, whose
/// contacts it reacts to.
/// </summary>
/// <remarks>
/// The gravity is the whole world's: while one car's parachute is open every body falls under
/// the lowered gravity, and a parachute destroyed while open restores normal gravity as it goes.
/// The centre point is the spline at the projector's clamped percent taken as
/// a whole-spline percent: with a projector clipped to part of the track that point lies elsewhere
/// along it, so the race gives the parachute a projector of its own over the whole loop.
/// </remarks>
public class Parachute : Behaviour
{
    /// <summary>The world's gravity while no parachute is open, in metres per second squared along world up.</summary>
    public const float NormalGravity = -9.81f;

    /// <summary>Distance from the track's centre point at which the parachute opens, in metres.</summary>
    internal float _maxDistFromRoadCenter;

    /// <summary>Gravity while open: world up × this; negative pulls down.</summary>
    internal float _parachuteGravity;

    /// <summary>The spline whose centre line is the reference.</summary>
    internal Spline? _splineComputer;

    /// <summary>The projector that follows the car on that spline.</summary>
    internal SplineProjector? _splineProjector;

    /// <summary>The car's rigid body; its position is tested.</summary>
    internal Rigidbody? _vehicleRb;

    /// <summary>The parachute, shown only while open.</summary>
    internal GameObject? _parachute;

    /// <summary>Handle of the checking routine (kept, not used further).</summary>
    internal RoutineHandle _fallChecker;

    internal bool _isParachuteDeployed;

    /// <summary>The parachute is open: the car is floating down.</summary>
    public bool IsOpen => _isParachuteDeployed;

    protected override void Start() =>
        _fallChecker = World.Timing.Run(Util._EmulateUpdate(CheckIfVehicleFell, this), Segment.Slow);

    protected override void OnCollisionEnter(Collision collision) => Land();

    protected override void OnCollisionStay(Collision collision) => Land();

    // The physics world outlives the scene: a parachute that goes while open (a car destroyed in
    // the air, a scene reloaded before it lands) must not leave the next race under its gravity.
    protected override void OnDestroy()
    {
        if (_isParachuteDeployed)
        {
            World.Physics.Gravity = new Vector3(0f, NormalGravity, 0f);
        }
    }

    private void CheckIfVehicleFell()
    {
        if (_isParachuteDeployed)
        {
            return;
        }

        var centre = _splineComputer!.EvaluatePosition(_splineProjector!.ClampedPercent);
        if (Vector3.Distance(_vehicleRb!.Position, centre) < _maxDistFromRoadCenter)
        {
            return;
        }

        _isParachuteDeployed = true;
        _parachute!.SetActive(true);
        World.Physics.Gravity = Vector3.UnitY * _parachuteGravity;
    }

    private void Land()
    {
        if (!_isParachuteDeployed)
        {
            return;
        }

        _isParachuteDeployed = false;
        _parachute!.SetActive(false);
        World.Physics.Gravity = new Vector3(0f, NormalGravity, 0f);
    }
}
