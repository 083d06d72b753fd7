/*
 * Checks when a parachute opens and closes, and when haptic pulses are sent, by stepping a small
 * simulated world. The constructor builds the scene, and xUnit runs it anew for each test case, so
 * gravity, contacts and recorded pulses don't carry over. Each test sets the ball's position,
 * velocity or gravity, or moves a car, advances time through Seconds or RunUntil, and then reads
 * the results. Nothing reacts until the world is stepped, so that order matters.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Physics;
using TapRally.Engine.Platform;
using TapRally.Engine.Splines;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Vehicles;

/// <summary>A lone ball beside a straight track along +z at height 0, with a parachute and the player's haptics on it.</summary>
public class ParachuteTests
{
    private const float MaxDistance = 10f;
    private const float OpenGravity = -2f;

    private readonly RecordingHaptics _haptics = new();
    private readonly World _world;
    private readonly Rigidbody _ball;
    private readonly Parachute _parachute;
    private readonly GameObject _canopy;

    public ParachuteTests()
    {
        _world = new World(new WorldOptions { Haptics = _haptics, FixedDeltaTime = TestCars.Step });
        var track = TestCars.Line(_world, new Vector3(0f, 0f, -100f), new Vector3(0f, 0f, 100f));
        var ballObject = _world.CreateObject("ball");
        ballObject.Transform.Position = new Vector3(0f, 0f, 0f);
        _ball = ballObject.AddComponent<Rigidbody>();
        // With gravity off the ball stays where a test puts it; tests that need a fall or a
        // resting contact switch it on.
        _ball.UseGravity = false;
        ballObject.AddComponent<SphereCollider>().Radius = 0.5f;
        var projector = ballObject.AddComponent<SplineProjector>();
        projector.Spline = track;
        _canopy = _world.CreateObject("parachute");
        // Starts inactive, so an active canopy later shows that the parachute switched it on.
        _canopy.SetActive(false);
        _parachute = ballObject.AddComponent<Parachute>();
        _parachute._maxDistFromRoadCenter = MaxDistance;
        _parachute._parachuteGravity = OpenGravity;
        _parachute._splineComputer = track;
        _parachute._splineProjector = projector;
        _parachute._vehicleRb = _ball;
        _parachute._parachute = _canopy;
    }

    /// <summary>
    /// The first two rows pin the limit as inclusive: exactly 10 opens, the next smaller float does
    /// not.
    /// </summary>
    public static TheoryData<float, bool> Distances() => new()
    {
        { MaxDistance, true },
        { MathF.BitDecrement(MaxDistance), false },
        { MaxDistance + 30f, true },
        { 3f, false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void The_parachute_opens_at_the_distance_from_the_centre_line_and_not_just_below_it(float distance, bool opens)
    {
        // The track lies on x = 0, so x alone is the distance from the centre line.
        _ball.Position = new Vector3(distance, 0f, 40f);
        Seconds(0.5);

        Assert.Equal(opens, _parachute.IsOpen);
        Assert.Equal(opens, _canopy.ActiveSelf);
        Assert.Equal(opens ? new Vector3(0f, OpenGravity, 0f) : new Vector3(0f, Parachute.NormalGravity, 0f), _world.Physics.Gravity);
    }

    [Fact]
    public void While_open_further_tests_do_nothing_and_only_a_contact_closes_it()
    {
        _ball.Position = new Vector3(20f, 0f, 0f);
        Seconds(0.5);
        Assert.True(_parachute.IsOpen);

        // Far below, then back over the road without touching anything: it stays open.
        _ball.Position = new Vector3(300f, -500f, 0f);
        Seconds(0.5);
        // -7 is neither the open nor the normal gravity, so a second opening or a closing would
        // overwrite it and show up below.
        _world.Physics.Gravity = new Vector3(0f, -7f, 0f);
        _ball.Position = new Vector3(0f, 0f, 0f);
        Seconds(0.5);
        Assert.True(_parachute.IsOpen);
        Assert.True(_canopy.ActiveSelf);
        Assert.Equal(new Vector3(0f, -7f, 0f), _world.Physics.Gravity);
    }

    [Theory]
    [InlineData(0f, -9.81f, 0f)]
    [InlineData(0f, -2f, 0f)]
    [InlineData(3f, 4f, -1f)]
    public void Landing_restores_normal_gravity_whatever_it_was_before(float x, float y, float z)
    {
        // Opening replaces this value with (0, -2, 0), so landing can't pass by merely leaving the
        // starting gravity alone.
        _world.Physics.Gravity = new Vector3(x, y, z);
        _ball.Position = new Vector3(30f, 5f, 0f);
        _ball.UseGravity = true;
        Seconds(0.3);
        Assert.True(_parachute.IsOpen);
        // Added only after opening, so no contact comes earlier. Its top is at 0.5, so the ball
        // lands with its centre near height 1.
        Ground(new Vector3(30f, 0f, 0f), tag: "Texture");

        Assert.True(RunUntil(() => !_parachute.IsOpen, 10.0));
        Assert.False(_canopy.ActiveSelf);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), _world.Physics.Gravity);
    }

    [Fact]
    public void A_contact_while_closed_leaves_gravity_as_it_is()
    {
        // The box's top is at 0 and the ball's centre starts there, so they touch from the start.
        Ground(new Vector3(0f, -0.5f, 0f), tag: "Texture");
        _ball.UseGravity = true;
        _world.Physics.Gravity = new Vector3(0f, -5f, 0f);
        Seconds(2.0);

        Assert.False(_parachute.IsOpen);
        Assert.Equal(new Vector3(0f, -5f, 0f), _world.Physics.Gravity);
    }

    [Fact]
    public void A_medium_impact_pulse_comes_once_per_new_contact_with_anything_but_a_texture()
    {
        _ball.GameObject.AddComponent<HapticFeedback>()._player = RaceRig.AddCar<TestCar>(_world, RaceRig.Populate(_world).Track, "player", 0f);
        _ball.UseGravity = true;
        Ground(new Vector3(0f, -0.5f, 0f), tag: "Texture");
        Seconds(1.0);
        Assert.Empty(_haptics.Pulses);

        // A wall to roll into, and out of again, twice; the rolls into it last several steps.
        Ground(new Vector3(3f, 1f, 0f), tag: "Untagged", size: new Vector3(1f, 2f, 4f));
        for (var hit = 0; hit < 2; hit++)
        {
            // The wall's near face is at x = 2.5 and the ball's radius is 0.5, so they meet at x =
            // 2, after about a third of a second.
            _ball.Velocity = new Vector3(6f, 0f, 0f);
            Seconds(0.8);
            // Moving clear of the wall ends the contact, which makes the next hit a new one.
            _ball.Position = new Vector3(0f, 0.5f, 0f);
            _ball.Velocity = Vector3.Zero;
            Seconds(0.5);
        }

        Assert.Equal([HapticType.MediumImpact, HapticType.MediumImpact], _haptics.Pulses);
    }

    [Fact]
    public void The_success_pulse_comes_once_when_the_watched_car_completes_the_level()
    {
        var (track, _) = RaceRig.Populate(_world);
        var car = RaceRig.AddCar<TestCar>(_world, track, "player", 0.2f);
        _ball.GameObject.AddComponent<HapticFeedback>()._player = car;
        Seconds(0.5);
        // The bound lies beyond 1, so rounding in the repeated additions can't stop the car short
        // of the end.
        for (var p = 0.2f; p <= 1.05f; p += 0.05f)
        {
            car.MoveTo(p);
            Seconds(0.3);
        }

        // Extra time in which a repeated pulse would be recorded.
        Seconds(2.0);
        Assert.Equal(1, car.Completions);
        Assert.Equal([HapticType.Success], _haptics.Pulses);
    }

    /// <summary>
    /// The top surface lies half the height above the centre, 0.5 by default.
    /// </summary>
    private BoxCollider Ground(Vector3 centre, string tag, Vector3? size = null)
    {
        var ground = _world.CreateObject(tag + " box");
        ground.Tag = tag;
        ground.Transform.Position = centre;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(400f, 1f, 400f);
        return box;
    }

    /// <summary>
    /// Rounds because a quotient just under a whole number would otherwise lose a frame when cast.
    /// </summary>
    private void Seconds(double seconds) => _world.Step((int)Math.Round(seconds / TestCars.Frame), TestCars.Frame);

    /// <summary>
    /// Tests the condition before each step and once more after the last, so success on the final
    /// step counts; false means time ran out.
    /// </summary>
    private bool RunUntil(Func<bool> done, double limitSeconds)
    {
        for (var i = 0; i < limitSeconds / TestCars.Frame; i++)
        {
            if (done())
            {
                return true;
            }

            _world.Step(TestCars.Frame);
        }

        return done();
    }
}
