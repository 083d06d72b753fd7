using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;

/// <summary>
/// Brings a car that has left the race back to it, so that every race finishes: a car that stays
/// off the road for <see cref="offRoadSeconds"/> once it has landed, that is nearly still (below
/// <see cref="stuckSpeed"/>) for <see cref="stuckSeconds"/>, that took a shortcut (see
/// <see cref="LapProgress.CutAhead"/>) or that fell <see cref="fallDepth"/> below the track is put
/// back on the centre of the road at the last point where it was on the road, facing along the
/// track, at rest. It acts only while the car races (is controllable), each physics step.
/// </summary>
/// <remarks>
/// For <see cref="ghostSeconds"/> after it is put back the car's ball passes through the other
/// cars' balls (and longer, until none is within <see cref="GhostClearMetres"/>), so a car that
/// blocked it, or stands where it is put, cannot hold it there for ever.
/// </remarks>
public class RoadRecovery : Behaviour
{
    /// <summary>A ghost car solidifies only once no other car's ball centre is this close, in metres.</summary>
    public const float GhostClearMetres = 2.5f;

    /// <summary>Seconds off the road, with the parachute closed, before the car is put back.</summary>
    public float offRoadSeconds = 2.5f;

    /// <summary>Ball speed in metres per second below which the car counts as still.</summary>
    public float stuckSpeed = 1f;

    /// <summary>Seconds nearly still before the car is put back.</summary>
    public float stuckSeconds = 3f;

    /// <summary>Metres below its nearest track point at which a car has fallen out of the world and is put back at once.</summary>
    public float fallDepth = 30f;

    /// <summary>Seconds a car put back passes through the other cars.</summary>
    public float ghostSeconds = 2f;

    /// <summary>The race car this brings back.</summary>
    internal RaceVehicle? car;

    /// <summary>The car's ball and its collider.</summary>
    internal Rigidbody? sphere;

    internal SphereCollider? ball;

    /// <summary>The car's parachute, if it has one: while it is open the car is still falling.</summary>
    internal Parachute? parachute;

    private float _offRoad;
    private float _still;
    private float _ghost;
    private RoadRecovery[] _ghostedFrom = [];

    /// <summary>Times the car has been put back in this race.</summary>
    public int PutBackCount { get; private set; }

    /// <summary>The car passes through the other cars now.</summary>
    public bool IsGhost => _ghostedFrom.Length > 0;

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        TickGhost(dt);
        var race = car!;
        if (!race.controllable || race.Lap is not { } lap)
        {
            _offRoad = 0f;
            _still = 0f;
            return;
        }

        var projector = race.splineProjector!;
        var body = sphere!;
        var fell = body.Position.Y < projector.Result.Position.Y - fallDepth;
        // While the parachute is open the car is still coming down: the clocks wait for it to land.
        if (parachute is null || !parachute.IsOpen)
        {
            _offRoad = LapProgress.IsOnRoad(projector, race.Transform.Position) ? 0f : _offRoad + dt;
            _still = body.Velocity.LengthSquared() < stuckSpeed * stuckSpeed ? _still + dt : 0f;
        }

        if (fell || lap.CutAhead || _offRoad >= offRoadSeconds || _still >= stuckSeconds)
        {
            PutBack(lap, body);
        }
    }

    private void PutBack(LapProgress lap, Rigidbody body)
    {
        var race = car!;
        var projector = race.splineProjector!;
        var at = projector.Evaluate(projector.UnclipPercent(lap.LastOnRoad));
        var facing = Rotation.LookRotation(new Vector3(at.Forward.X, 0f, at.Forward.Z));
        ArcadeDrive.SetPosition((IArcadeVehicle)race, at.Position + (at.Up * (ball!.Radius + 0.1f)), facing);
        body.AngularVelocity = Vector3.Zero;
        lap.PutBack();
        _offRoad = 0f;
        _still = 0f;
        PutBackCount++;
        BecomeGhost();
    }

    private void BecomeGhost()
    {
        // Only when a car is put back, rarely: the look-up may allocate.
        SetGhost(false);
        _ghostedFrom = [.. World.FindObjectsOfType<RoadRecovery>().Where(other => other != this && other.ball is not null && other.sphere is not null)];
        SetGhost(true);
        _ghost = ghostSeconds;
    }

    private void TickGhost(float dt)
    {
        if (_ghostedFrom.Length == 0)
        {
            return;
        }

        _ghost -= dt;
        if (_ghost > 0f)
        {
            return;
        }

        var position = sphere!.Position;
        foreach (var other in _ghostedFrom)
        {
            if (!other.IsDestroyed && Vector3.DistanceSquared(position, other.sphere!.Position) < GhostClearMetres * GhostClearMetres)
            {
                return;
            }
        }

        SetGhost(false);
        _ghostedFrom = [];
    }

    private void SetGhost(bool ghost)
    {
        foreach (var other in _ghostedFrom)
        {
            if (!other.IsDestroyed)
            {
                PhysicsWorld.IgnoreCollision(ball!, other.ball!, ghost);
            }
        }
    }
}
