/*
 * Plays the showcase scene headless: input is put into the world's InputFeed, frames are stepped,
 * and the resulting objects are read back. The constructor loads the scene and settles it, so
 * every test starts from the same ready state. The Drag, Click and Press helpers pair input
 * changes with frames, because a change is only acted on when the world steps. Drag leaves the
 * pointer down, so the test that calls it decides when to release. Waits are counted in frames of
 * a sixtieth of a second.
 */
using System.Numerics;
using TapRally.Desktop.Cli;
using TapRally.Desktop.Scenes.Showcase;
using TapRally.Engine;
using TapRally.Engine.Tests.Support;
using TapRally.Engine.UI;

namespace TapRally.Desktop.Tests.Scenes;

/// <summary>The showcase scene without a window, played with a scripted mouse and keys, frame by frame.</summary>
public sealed class ShowcaseSceneTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no world state carries over from one test
    /// to another. The fixed seed keeps runs repeatable.
    /// </summary>
    private readonly World _world = new(new WorldOptions { Seed = 3 });

    public ShowcaseSceneTests()
    {
        _world.Scenes.Register(DesktopOptions.ShowcaseScene, ShowcaseScene.Build);
        _world.Scenes.Load(DesktopOptions.ShowcaseScene);
        // Five frames run before any test body, so the countdown and other timed parts are already
        // slightly under way.
        Step(5);
    }

    private BallLauncher Launcher => _world.FindObjectOfType<BallLauncher>()!;

    private ShowcaseBoard Board => _world.FindObjectOfType<ShowcaseBoard>()!;

    [Fact]
    public void A_drag_aims_and_draws_the_arc_and_the_released_ball_flies_along_it_to_a_landing()
    {
        var launcher = Launcher;
        var arrow = launcher.AimArrow!;
        // The pointer is still held when this returns, so the checks below see the aiming state,
        // before any launch.
        Drag(from: new Vector2(270f, 460f), to: new Vector2(300f, 240f));

        Assert.True(arrow.LocalScale.Z > 1f);
        Assert.All(launcher.ArcDots, dot => Assert.True(dot.GameObject.ActiveSelf));
        Assert.Equal(launcher.LaunchFrom, launcher.ArcDots[0].Position);

        _world.InputFeed.ReleasePointer(new Vector2(300f, 240f));
        Step(1);
        Assert.Equal(BallLauncher.Phase.Flying, launcher.State);
        // Read after the release has been stepped, so this is the target of the launched shot.
        var target = launcher.LastTarget;
        var end = launcher.ArcDots[^1].Position;
        Assert.True(Vector3.Distance(target, end) < 0.01f, $"the arc ends at {end}, the aim was {target}");

        // Every physics pose of the flight lies on the drawn arc, within the fixed step's drift.
        var worst = 0f;
        var ball = launcher.Ball!;
        // The limit of 300 frames, five seconds, ends the loop even if the ball never lands; the
        // phase check after it then fails.
        for (var i = 0; i < 300 && launcher.State == BallLauncher.Phase.Flying; i++)
        {
            // Measured before the step, so the launch pose is included and the resting pose after
            // landing is not.
            worst = Math.Max(worst, DistanceToArc(launcher, ball.Position));
            Step(1);
        }

        Assert.Equal(BallLauncher.Phase.Landed, launcher.State);
        Assert.InRange(worst, 0f, 0.2f);
        var landing = ball.Position;
        // Only the ground distance counts; the height is left out of both points.
        Assert.True(Vector2.Distance(new Vector2(landing.X, landing.Z), new Vector2(target.X, target.Z)) < 0.4f, $"landed at {landing}, aimed at {target}");

        // The landing spreads the reusable ring, shakes the camera and tells the distance.
        Assert.True(launcher.Impact!.ActiveSelf);
        // (0, 8.5, -9) is the camera's resting local position. It must differ here and be exactly
        // restored once the shake has ended.
        Assert.NotEqual(new Vector3(0f, 8.5f, -9f), launcher.Shaker!.Transform.LocalPosition);
        Assert.Contains(ShownMessages(), m => m.EndsWith(" m", StringComparison.Ordinal) || m == "In the zone!");

        Step(120);
        Assert.Equal(BallLauncher.Phase.Ready, launcher.State);
        Assert.False(launcher.Impact.ActiveSelf);
        Assert.Equal(new Vector3(0f, 8.5f, -9f), launcher.Shaker.Transform.LocalPosition);
        Assert.Equal(launcher.LaunchFrom, ball.Transform.Position);
    }

    [Fact]
    public void A_pull_straight_down_lands_the_ball_in_the_zone()
    {
        // The zone's centre is 8 m ahead: a pull of 0.2 of the screen's height at 40 per unit.
        Drag(from: new Vector2(270f, 600f), to: new Vector2(270f, 600f - (0.2f * 960f)));
        // 600 - 0.2 × 960 = 408, the point where the drag ended, so the release adds no pull of
        // its own.
        _world.InputFeed.ReleasePointer(new Vector2(270f, 408f));
        Step(1);
        for (var i = 0; i < 300 && Launcher.State == BallLauncher.Phase.Flying; i++)
        {
            Step(1);
        }

        Assert.Contains("In the zone!", ShownMessages());
    }

    [Fact]
    public void A_click_floats_a_numbered_message_and_launches_nothing()
    {
        Click(new Vector2(270f, 500f));
        Click(new Vector2(100f, 300f));

        // Both messages must still be showing, in click order: only two frames pass between the
        // first click and the end of the second.
        Assert.Equal(["Click 1", "Click 2"], ShownMessages());
        Assert.Equal(BallLauncher.Phase.Ready, Launcher.State);
        Assert.All(Launcher.ArcDots, dot => Assert.False(dot.GameObject.ActiveSelf));

        // Risen and faded, the texts go back to the pool.
        Step(90);
        Assert.Empty(ShownMessages());
    }

    [Fact]
    public void The_keys_restart_the_countdown_spread_a_ring_and_shake_the_camera()
    {
        var count = Board.Countdown!.CountText!;
        Assert.Equal("3", count.Content);
        Step(300);
        Assert.True(count.Color.A <= 0f);

        Press(KeyCode.C);
        // Press runs two frames, so the restarted count must still be fully opaque by then.
        Assert.Equal(("3", 1f), (count.Content, count.Color.A));

        Press(KeyCode.E);
        // The ring is held from here on, so its destruction can be read from the object itself
        // instead of by a second search.
        var ring = _world.Find("expanding ring");
        Assert.NotNull(ring);
        Step(70);
        Assert.True(ring.IsDestroyed);

        var camera = Launcher.Shaker!.Transform;
        Press(KeyCode.S);
        Assert.NotEqual(new Vector3(0f, 8.5f, -9f), camera.LocalPosition);
        // Twelve frames, 0.2 s, are enough for the shake to end and the camera to return exactly
        // to rest.
        Step(12);
        Assert.Equal(new Vector3(0f, 8.5f, -9f), camera.LocalPosition);
    }

    [Theory]
    [InlineData(new[] { 100f }, true, false)]
    [InlineData(new[] { 100f, 500f }, true, true)]
    [InlineData(new float[0], false, false)]
    public void The_screen_halves_light_while_touched(float[] touchXs, bool left, bool right)
    {
        Touch[] touches = [.. touchXs.Select((x, i) => new Touch(i, new Vector2(x, 40f), TouchPhase.Stationary))];
        _world.InputFeed.SetTouches(touches);
        Step(1);

        Assert.Equal(left ? ShowcaseBoard.HalfTouched : ShowcaseBoard.HalfIdle, Board.LeftHalf!.Color);
        Assert.Equal(right ? ShowcaseBoard.HalfTouched : ShowcaseBoard.HalfIdle, Board.RightHalf!.Color);
    }

    [Fact]
    public void A_drag_to_the_right_moves_the_steering_needle_and_holds_it()
    {
        var needle = Board.Needle!;
        // 540 / 16 = 33.75, so the drag ends at x = 133.75, where the pointer is also released.
        Drag(from: new Vector2(100f, 500f), to: new Vector2(100f + (540f / 16f), 500f));
        _world.InputFeed.ReleasePointer(new Vector2(133.75f, 500f));
        Step(3);

        // A sixteenth of the width is half the steering range.
        Assert.Equal(Board.GaugeHalfWidth * 0.5f, needle.AnchoredPosition.X, 2);
    }

    [Fact]
    public void The_placer_lays_ten_copies_of_its_three_templates_round_the_zone()
    {
        var placed = _world.FindObjectOfType<RingPlacer>()!.Placed;

        Assert.Equal(ShowcaseScene.PlacedCount, placed.Count);
        Assert.All(placed, p => Assert.Contains(p.Name, new[] { "cone(Clone)", "barrel(Clone)", "crate(Clone)" }));
        Assert.True(placed.Select(p => p.Name).Distinct().Count() > 1);
        Assert.All(placed, p => Assert.Equal(4.2f, Vector3.Distance(p.Transform.Position, ShowcaseScene.ZoneCentre), 3));
    }

    [Fact]
    public void The_camera_the_marker_and_the_needle_keep_their_offsets_to_the_moving_car()
    {
        var car = _world.Find("followed car")!.Transform;
        var camera = _world.Find("follow camera")!.Transform;
        var marker = _world.FindObjectOfType<PositionOffset>()!.Transform;
        var needle = _world.FindObjectOfType<RotationOffset>()!.Transform;
        var cameraOffset = camera.Position - car.Position;
        var markerOffset = marker.Position - car.Position;
        // The needle's rotation relative to the car. If both turn by the same amount the turns
        // cancel, so this value stays constant while the car steers.
        var turn = Quaternion.Inverse(car.Rotation) * needle.Rotation;
        var start = car.Position;

        Step(120);

        // Without real movement the offset checks below would pass by themselves.
        Assert.True(Vector3.Distance(start, car.Position) > 1f);
        Assert.True(Vector3.Distance(cameraOffset, camera.Position - car.Position) < 1e-3f);
        Assert.True(Vector3.Distance(markerOffset, marker.Position - car.Position) < 0.05f);
        Assert.True(Rotation.Angle(turn, Quaternion.Inverse(car.Rotation) * needle.Rotation) < 3f);
        Assert.Equal(Quaternion.Identity * camera.Rotation, camera.Rotation);
    }

    [Fact]
    public void Once_warm_a_frame_allocates_nothing_while_aiming_flying_and_showing_effects()
    {
        // Warm-up: the first pull back and pointer moves compile and size what later frames reuse.
        var from = new Vector2(270f, 600f);
        Drag(from, to: new Vector2(300f, 780f));
        // Shared by successive Aim calls, so the pointer path continues where it stopped. The
        // height offset runs from 150 to 189, then returns to 150 at step 40.
        var step = 0;
        void Aim(int frames)
        {
            for (var i = 0; i < frames; i++, step++)
            {
                // A pointer that keeps moving: the arc and the pointer read-out change every frame.
                _world.InputFeed.MovePointer(from + new Vector2(MathF.Sin(step * 0.1f) * 60f, 150f + (step % 40)));
                Step(1);
            }
        }

        Aim(120);
        var aiming = Allocations.Steady(() => Aim(60));

        Assert.True(Launcher.ArcDots[^1].GameObject.ActiveSelf);
        _world.InputFeed.ReleasePointer(_world.Input.PointerPosition);
        // Gets the launch itself out of the way, so only steady flight is measured.
        Step(2);
        var flying = Allocations.Steady(() => Step(10));

        // Checked after the measurement: had the ball landed during it, the figure would not be
        // for flight alone.
        Assert.Equal(BallLauncher.Phase.Flying, Launcher.State);
        Assert.Equal((0, 0), (aiming, flying));

        // Back on the pad: a click's message rising, an E ring spreading, a shake and a countdown at once.
        for (var i = 0; i < 300 && Launcher.State != BallLauncher.Phase.Ready; i++)
        {
            Step(1);
        }

        Click(new Vector2(270f, 500f));
        Press(KeyCode.E);
        Press(KeyCode.S);
        Press(KeyCode.C);
        // Kept to three frames so that the effects started just above are still running.
        var effects = Allocations.Steady(() => Step(3));

        // A single message also shows that the landing's own text has gone.
        Assert.Single(ShownMessages());
        Assert.Equal(0, effects);
    }

    /// <summary>How far <paramref name="point"/> is from the drawn arc's polyline.</summary>
    private static float DistanceToArc(BallLauncher launcher, Vector3 point)
    {
        var best = float.MaxValue;
        for (var i = 0; i < BallLauncher.ArcSegments; i++)
        {
            var a = launcher.ArcPoint(i);
            var b = launcher.ArcPoint(i + 1);
            // Projects the point onto the segment and clamps to its ends. With a = (0,0,0), b =
            // (0,0,2) and point (0,1,3), t = 6 / 4 is cut to 1, so the distance is taken to b:
            // about 1.41. Neighbouring arc points must differ, or the division has no meaning.
            var t = Math.Clamp(Vector3.Dot(point - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
            best = Math.Min(best, Vector3.Distance(point, a + ((b - a) * t)));
        }

        return best;
    }

    /// <summary>
    /// Lists texts in child order. Inactive children are skipped, so messages returned to the pool
    /// do not count.
    /// </summary>
    private List<string> ShownMessages()
    {
        var holder = _world.FindObjectOfType<MessageDisplayer>()!.Transform;
        var shown = new List<string>();
        foreach (var child in holder.Children)
        {
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<Text>() is { } text)
            {
                shown.Add(text.Content);
            }
        }

        return shown;
    }

    /// <summary>
    /// Takes seven frames: one for the press, then six equal moves, the last landing exactly on the
    /// end point. The caller must release the pointer.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        _world.InputFeed.PressPointer(from);
        Step(1);
        for (var i = 1; i <= 6; i++)
        {
            _world.InputFeed.MovePointer(Vector2.Lerp(from, to, i / 6f));
            Step(1);
        }
    }

    /// <summary>
    /// Press and release get a frame each, so the world sees the pointer go down before it comes
    /// up.
    /// </summary>
    private void Click(Vector2 at)
    {
        _world.InputFeed.PressPointer(at);
        Step(1);
        _world.InputFeed.ReleasePointer(at);
        Step(1);
    }

    /// <summary>
    /// Two frames have passed on return, so checks made after it see an effect that has already
    /// begun.
    /// </summary>
    private void Press(KeyCode key)
    {
        _world.InputFeed.PressKey(key);
        Step(1);
        _world.InputFeed.ReleaseKey(key);
        Step(1);
    }

    private void Step(int frames) => _world.Step(frames, Frame);
}
