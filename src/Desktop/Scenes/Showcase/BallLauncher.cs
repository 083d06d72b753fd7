using System.Globalization;
using System.Numerics;
using Keldra.Feedback;
using Keldra.Geometry;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Physics;

namespace TapRally.Desktop.Scenes.Showcase;

/// <summary>
/// The showcase's slingshot: while the pointer is held, the aim arrow follows the drag and dots
/// show the arc that the launch will fly; a release launches the ball along it under the physics
/// world's gravity. A release without a drag (a click) shows a floating message instead. Where the
/// ball comes down, an impact ring spreads, the main camera shakes and a message tells the distance
/// (or that the ball fell inside the target zone).
/// </summary>
internal sealed class BallLauncher : SwipeAimBase
{
    /// <summary>The elevation of every launch: at 45 degrees the launch velocity's lean and its speed agree.</summary>
    public const float LaunchAngleDegrees = 45f;

    /// <summary>Segments of the drawn arc (one dot more).</summary>
    public const int ArcSegments = 20;

    /// <summary>A drag shorter than this strength (metres of throw) counts as a click.</summary>
    public const float ShortestThrow = 1f;

    private const float SecondsOnTheGround = 1.5f;

    private readonly Vector2[] _arc = new Vector2[ArcSegments + 1];
    private Vector3 _aimDirection;
    private int _clicks;
    private float _landedAt;

    public enum Phase
    {
        Ready,
        Flying,
        Landed,
    }

    public Phase State { get; private set; }

    /// <summary>The ball's centre before a launch.</summary>
    public Vector3 LaunchFrom { get; set; }

    /// <summary>The height of the ball's centre when it rests on the ground.</summary>
    public float LandingHeight { get; set; }

    public Rigidbody? Ball { get; set; }

    public Transform? AimArrow { get; set; }

    /// <summary>The dots of the arc, <see cref="ArcSegments"/> + 1 of them.</summary>
    public Transform[] ArcDots { get; set; } = [];

    public MessageDisplayer? Messages { get; set; }

    /// <summary>The reusable impact ring, switched on where the ball lands.</summary>
    public GameObject? Impact { get; set; }

    public ShowcaseShaker? Shaker { get; set; }

    /// <summary>The target zone on the ground (x, z).</summary>
    public Vector2[] Zone { get; set; } = [];

    /// <summary>Where the last launch was aimed (its landing point on the ground), for checks.</summary>
    public Vector3 LastTarget { get; private set; }

    /// <summary>The velocity the last launch was given.</summary>
    public Vector3 LastLaunchVelocity { get; private set; }

    /// <summary>The point of the arc drawn for the last launch at <paramref name="index"/>, in the world.</summary>
    public Vector3 ArcPoint(int index) => LaunchFrom + (_aimDirection * _arc[index].X) + (Vector3.UnitY * _arc[index].Y);

    protected internal override void Update()
    {
        var input = World.Input;
        switch (State)
        {
            case Phase.Ready:
                Ball!.Transform.Position = LaunchFrom;
                TransformSwipeAimDisplay(AimArrow!);
                if (input.GetMouseButtonUp(0))
                {
                    Release();
                    break;
                }

                var aiming = input.GetMouseButton(0) && SwipeScale() >= ShortestThrow;
                if (aiming)
                {
                    PlanArc();
                }

                ShowArc(aiming);

                break;
            case Phase.Flying:
                AimArrow!.LocalScale = Vector3.Zero;
                if (Ball!.Position.Y <= LandingHeight + 0.02f && Ball.Velocity.Y <= 0f)
                {
                    Land();
                }

                break;
            default:
                if (World.Time.Time - _landedAt >= SecondsOnTheGround)
                {
                    Ball!.IsKinematic = true;
                    Ball.Velocity = Vector3.Zero;
                    ShowArc(false);
                    State = Phase.Ready;
                }

                break;
        }
    }

    private void Release()
    {
        if (SwipeScale() < ShortestThrow)
        {
            ShowArc(false);
            _clicks++;
            Messages!.DisplayMessage("Click " + _clicks.ToString(CultureInfo.InvariantCulture), 44, 1.25f);
            return;
        }

        // The arc stays drawn through the flight, for the ball to be seen following it.
        PlanArc();
        ShowArc(true);
        var target = LaunchFrom + SwipeForce();
        target.Y = LandingHeight;
        LastTarget = target;

        // The launch velocity leans towards +z whatever the aim: it is turned about the vertical to the aim.
        var velocity = Rotation.Euler(0f, SwipeAngle(), 0f).Rotate(ProjectileMath.LaunchForce(target, LaunchAngleDegrees, LaunchFrom));
        LastLaunchVelocity = velocity;
        Ball!.IsKinematic = false;
        Ball.Velocity = velocity;
        State = Phase.Flying;
    }

    /// <summary>The arc of a launch at the current aim: forward along the aim, up from the launch point.</summary>
    private void PlanArc()
    {
        var force = SwipeForce();
        var distance = force.Length();
        _aimDirection = force / distance;
        var gravity = World.Physics.Gravity.Length();
        var elevation = LaunchAngleDegrees * MathX.Deg2Rad;
        var speed = ProjectileMath.LaunchSpeed(distance, LaunchFrom.Y - LandingHeight, gravity, elevation);
        ProjectileMath.ProjectileArcPoints(_arc, speed, distance, gravity, elevation);
    }

    private void ShowArc(bool shown)
    {
        for (var i = 0; i < ArcDots.Length; i++)
        {
            if (shown)
            {
                ArcDots[i].Position = ArcPoint(i);
            }

            ArcDots[i].GameObject.SetActive(shown);
        }
    }

    private void Land()
    {
        State = Phase.Landed;
        _landedAt = World.Time.Time;
        var at = Ball!.Position;
        var impact = Impact!;
        impact.Transform.Position = new Vector3(at.X, 0.03f, at.Z);
        impact.SetActive(true);
        World.Timing.Run(Feedback.ExpandAndFadeEffect(impact, new Vector3(2.5f, 1f, 2.5f)));
        Shaker!.Shake();

        var thrown = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(LaunchFrom.X, LaunchFrom.Z));
        var message = Poly.ContainsPoint(Zone, new Vector2(at.X, at.Z))
            ? "In the zone!"
            : thrown.ToString("0.0", CultureInfo.InvariantCulture) + " m";
        Messages!.DisplayMessage(message, 44, 0.8f);
    }
}
