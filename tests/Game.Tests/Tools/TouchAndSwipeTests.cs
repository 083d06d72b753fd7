/*
 * Drives touch, pointer, swipe and aim input through a simulated World and checks what the
 * controls report. A test queues input on the world's InputFeed, steps one frame so that the input
 * takes effect, and then reads the result. Reads of TouchInput and of the aim happen while the
 * world is current, whereas the swipe and car controls are read without that. The helpers Press,
 * Drag and Tap wrap the queue-and-step order, and two small probe classes let the tests call the
 * inherited swipe and aim calculations.
 */
using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Tests.Tools;

public class TouchAndSwipeTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>The default screen: 540 × 960 pixels.</summary>
    private const float Width = 540f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with a
    /// fresh world and no input left from another.
    /// </summary>
    private readonly World _world = new();

    [Theory]
    [InlineData(new[] { 100f }, true, false)]
    [InlineData(new[] { 400f }, false, true)]
    [InlineData(new[] { 100f, 400f }, true, true)]
    [InlineData(new[] { 270f }, false, false)] // on the centre line
    [InlineData(new float[0], false, false)]
    public void The_screen_halves_report_the_touches_on_them(float[] touchXs, bool left, bool right)
    {
        // The array index serves as the touch id, which keeps the ids distinct; the height of 300
        // is arbitrary because the halves divide the screen by X. An empty array feeds a frame
        // without touches.
        Touch[] touches = [.. touchXs.Select((x, i) => new Touch(i, new Vector2(x, 300f), TouchPhase.Stationary))];
        _world.InputFeed.SetTouches(touches);
        _world.Step(Frame);

        using var ambient = _world.MakeCurrent();
        // The dividing line is at 540 / 2 = 270, and a touch exactly on it belongs to neither
        // half.
        Assert.Equal((left, right), (TouchInput.IsLeft, TouchInput.IsRight));
    }

    [Fact]
    public void A_mouse_click_is_no_touch_on_either_half()
    {
        // The press is well inside the left half, so a false result cannot come from its position.
        _world.InputFeed.PressPointer(new Vector2(50f, 50f));
        _world.Step(Frame);

        using var ambient = _world.MakeCurrent();
        Assert.False(TouchInput.IsLeft);
        Assert.False(TouchInput.IsRight);
    }

    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(0f, 0f, -0.5f, -0.5f)]
    [InlineData(540f, 720f, 0.5f, 0.25f)]
    public void The_pointer_is_centred_on_the_camera_viewport(float x, float y, float expectedX, float expectedY)
    {
        var camera = _world.CreateObject("camera").AddComponent<Camera>();
        _world.InputFeed.MovePointer(new Vector2(x, y));
        _world.Step(Frame);

        using var ambient = _world.MakeCurrent();
        // The expected value is the pixel position over the screen size, less one half: 720 / 960
        // - 0.5 = 0.25. The range is thus -0.5 to 0.5 on both axes.
        Assert.Equal(new Vector2(expectedX, expectedY), TouchInput.ResolutionIndependentMousePosition(camera));
    }

    [Fact]
    public void The_pointer_is_centred_on_a_part_screen_viewport()
    {
        var camera = _world.CreateObject("camera").AddComponent<Camera>();
        // This viewport covers pixels 270 to 540 across and 0 to 480 up, so its centre is (405,
        // 240) and the pointer must be measured against the viewport instead of the screen.
        camera.ViewportRect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        _world.InputFeed.MovePointer(new Vector2(405f, 240f));
        _world.Step(Frame);

        using var ambient = _world.MakeCurrent();
        Assert.Equal(Vector2.Zero, TouchInput.ResolutionIndependentMousePosition(camera));
    }

    [Fact]
    public void A_swipe_accumulates_to_its_limit_backs_off_at_once_and_holds_after_release()
    {
        var swipe = _world.CreateObject("swipe").AddComponent<SwipeProbe>();

        // The press frame only records where the finger is.
        Assert.Equal(0f, Press(swipe, 270f));

        // An eighth of the width to the right reaches the limit; further right stays there.
        Assert.Equal(1.25f, Drag(swipe, 270f + (Width / 8f)));
        // The limit applies to the stored value, not just to the returned one. Without that, the
        // sum would stand at 230 / 540 × 10, about 4.26, and the next small step back would still
        // read 1.25.
        Assert.Equal(1.25f, Drag(swipe, 500f));

        // A sixteenth back to the left takes effect at once.
        Assert.Equal(0.625f, Drag(swipe, 500f - (Width / 16f)));

        // The release happens far to the left of the last drag position, yet that jump must not
        // count as a swipe.
        _world.InputFeed.ReleasePointer(new Vector2(100f, 300f));
        _world.Step(Frame);
        Assert.Equal(0.625f, swipe.Sample());

        // A new press far away does not jump the value; a drag to the left then lowers it to the negative limit.
        Assert.Equal(0.625f, Press(swipe, 10f));
        // A whole width to the left is worth -10, which takes 0.625 far past the lower limit, so
        // the result stops at -1.25.
        Assert.Equal(-1.25f, Drag(swipe, 10f - Width));
    }

    [Theory]
    [InlineData(10f, 1.25f, 67.5f, 1.25f)] // the defaults: an eighth of the width reaches the limit
    [InlineData(10f, 1.25f, 27f, 0.5f)]
    [InlineData(4f, 2f, 270f, 2f)]
    [InlineData(4f, 2f, 67.5f, 0.5f)]
    public void The_swipe_value_scales_with_the_multiplier_and_stops_at_the_margin(float multiplier, float margin, float dragPixels, float expected)
    {
        var swipe = _world.CreateObject("swipe").AddComponent<SwipeProbe>();
        swipe.swipeSpeedMultiplier = multiplier;
        swipe.swipeOutputMargin = margin;

        Press(swipe, 100f);
        // The value is drag / 540 × multiplier, held within the margin: 27 / 540 × 10 = 0.5.
        Assert.Equal(expected, Drag(swipe, 100f + dragPixels), 5);
        // This drag starts where the previous one ended, so it covers twice the distance: in the
        // second row 54 pixels left take 0.5 down to -0.5.
        Assert.Equal(-expected, Drag(swipe, 100f - dragPixels), 5);
    }

    [Fact]
    public void The_swipe_input_source_boosts_while_held_and_turns_by_the_swipe_value()
    {
        var controller = _world.CreateObject("car").AddComponent<PlayerController>();
        Assert.Equal(2f, controller.RotateSpeed);
        Assert.False(controller.DoBoost());

        _world.InputFeed.PressPointer(new Vector2(270f, 300f));
        _world.Step(Frame);
        Assert.True(controller.DoBoost());
        // The rotation is read on the press frame, before any movement, and must be no turn at
        // all.
        Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, controller.VehicleRotation()));

        _world.InputFeed.MovePointer(new Vector2(270f + (Width / 16f), 300f));
        _world.Step(Frame);
        // The swipe value is used directly as degrees of yaw: 33.75 / 540 × 10 = 0.625.
        Assert.Equal(0.625f, Rotation.ToEuler(controller.VehicleRotation()).Y, 4);
    }

    [Fact]
    public void Pulling_straight_down_aims_up_the_screen_along_world_z()
    {
        var aim = NewAim();
        _world.InputFeed.PressPointer(new Vector2(270f, 480f));
        _world.Step(Frame);
        _world.InputFeed.MovePointer(new Vector2(270f, 384f));
        _world.Step(Frame);

        using var ambient = _world.MakeCurrent();
        Assert.Equal(new Vector2(0.5f, 0.5f), aim.swipeStartPos);
        Assert.Equal(0f, aim.Angle);
        // The pull of 96 pixels is 0.1 of the screen height, and NewAim sets a multiple of 20,
        // which gives 2, below the limit of 10.
        Assert.Equal(0.1f * 20f, aim.Scale, 4);
        var force = aim.SwipeForce();
        Assert.Equal(0f, force.X, 5);
        Assert.Equal(0f, force.Y);
        Assert.Equal(2f, force.Z, 4);
    }

    [Theory]
    [InlineData(-96f, 0f, 90f)] // pulled left: aims right
    [InlineData(0f, 96f, 180f)] // pulled up: aims down the screen
    [InlineData(96f, 0f, -90f)] // pulled right: aims left
    public void The_aim_points_opposite_to_the_drag(float dx, float dy, float angle)
    {
        var aim = NewAim();
        _world.InputFeed.PressPointer(new Vector2(270f, 480f));
        _world.Step(Frame);
        _world.InputFeed.MovePointer(new Vector2(270f + dx, 480f + dy));
        _world.Step(Frame);

        using var ambient = _world.MakeCurrent();
        Assert.Equal(angle, aim.Angle, 3);
        // Yaw turns from +z towards +x, so 90 gives a force along +x. Building the vector from
        // angle and strength checks that SwipeForce agrees with both.
        var expected = Rotation.Euler(0f, angle, 0f).Rotate(Vector3.UnitZ) * aim.Scale;
        Assert.True(Vector3.Distance(expected, aim.SwipeForce()) < 1e-4f);
    }

    [Theory]
    [InlineData(20f, 5f, 400f, 5f)] // a long drag stops at the limit
    [InlineData(20f, 5f, 0f, 0f)] // no drag, no strength
    [InlineData(-20f, 5f, 200f, 0f)] // a negative multiple never gives a negative strength
    public void The_aim_strength_stays_within_zero_and_its_limit(float multiple, float max, float dragPixels, float expected)
    {
        var aim = NewAim();
        aim.forceMultiple = multiple;
        aim.maxSwipeScale = max;
        _world.InputFeed.PressPointer(new Vector2(270f, 480f));
        _world.Step(Frame);
        _world.InputFeed.MovePointer(new Vector2(270f, 480f - dragPixels));
        _world.Step(Frame);

        using var ambient = _world.MakeCurrent();
        // In the first row 400 / 960 × 20 is about 8.3 and is cut to 5; in the last, 200 / 960 ×
        // -20 is about -4.2 and is raised to 0.
        Assert.Equal(expected, aim.Scale, 5);
    }

    [Fact]
    public void The_aim_display_turns_and_stretches_while_held_and_hides_when_released()
    {
        var aim = NewAim();
        aim.forceDisplayScale = 3f;
        var display = _world.CreateObject("arrow").Transform;
        _world.InputFeed.PressPointer(new Vector2(270f, 480f));
        _world.Step(Frame);
        _world.InputFeed.MovePointer(new Vector2(366f, 480f));
        _world.Step(Frame);

        using (_world.MakeCurrent())
        {
            aim.TransformSwipeAimDisplay(display);
            // Only the Z scale carries the strength, so the arrow lengthens without getting
            // thicker.
            Assert.Equal(new Vector3(1f, 1f, aim.Scale * 3f), display.LocalScale);
        }

        Assert.True(Rotation.Angle(Rotation.Euler(0f, -90f, 0f), display.Rotation) < 0.01f);
        // Kept for the check after release: hiding sets the scale to zero and must leave the
        // rotation alone.
        var turned = display.Rotation;

        _world.InputFeed.ReleasePointer(new Vector2(366f, 480f));
        _world.Step(Frame);
        using (_world.MakeCurrent())
        {
            aim.TransformSwipeAimDisplay(display);
        }

        Assert.Equal(Vector3.Zero, display.LocalScale);
        Assert.Equal(turned, display.Rotation);
    }

    [Fact]
    public void Each_press_moves_the_start_and_a_deactivated_aim_stops_listening()
    {
        var aim = NewAim();
        Tap(new Vector2(54f, 96f));
        Assert.Equal(new Vector2(0.1f, 0.1f), aim.swipeStartPos);
        Tap(new Vector2(270f, 480f));
        Assert.Equal(new Vector2(0.5f, 0.5f), aim.swipeStartPos);

        // The tap made while inactive must leave no trace, and reactivating must not move the
        // start either, so the check below runs before another tap.
        aim.GameObject.SetActive(false);
        Tap(new Vector2(54f, 96f));
        aim.GameObject.SetActive(true);
        Assert.Equal(new Vector2(0.5f, 0.5f), aim.swipeStartPos);

        // Enabled again: a new routine listens.
        Tap(new Vector2(54f, 96f));
        Assert.Equal(new Vector2(0.1f, 0.1f), aim.swipeStartPos);
    }

    [Fact]
    public void An_aim_disabled_and_enabled_again_on_an_active_object_keeps_one_listener()
    {
        var aim = NewAim();
        _world.Step(Frame);
        // Taken after a step with the aim enabled, as the baseline for the toggling below.
        var running = _world.Timing.RunningCount;

        for (var i = 0; i < 5; i++)
        {
            // There is no step between the toggles, so a listener must be stopped by the disabling
            // itself; if each enabling merely added one, the count would end at 6.
            aim.Enabled = false;
            aim.Enabled = true;
        }

        Assert.Equal(1, running);
        Assert.Equal(running, _world.Timing.RunningCount);
        // An unchanged count could also hide a dead listener, so a tap proves that the remaining
        // one still reacts.
        Tap(new Vector2(54f, 96f));
        Assert.Equal(new Vector2(0.1f, 0.1f), aim.swipeStartPos);
    }

    /// <summary>
    /// With these values a drag of half the screen height reaches the limit (0.5 × 20 = 10), so the
    /// shorter vertical drags in the tests stay proportional.
    /// </summary>
    private AimProbe NewAim()
    {
        var aim = _world.CreateObject("aim").AddComponent<AimProbe>();
        aim.forceMultiple = 20f;
        aim.maxSwipeScale = 10f;
        return aim;
    }

    /// <summary>
    /// Press and release get a frame each; fed within a single step, the press might never be seen.
    /// It ends released, so the next Tap is a new press.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _world.InputFeed.PressPointer(at);
        _world.Step(Frame);
        _world.InputFeed.ReleasePointer(at);
        _world.Step(Frame);
    }

    private float Press(SwipeProbe swipe, float x)
    {
        _world.InputFeed.PressPointer(new Vector2(x, 300f));
        _world.Step(Frame);
        return swipe.Sample();
    }

    /// <summary>
    /// Needs a Press before it, since a swipe is measured from the position recorded there. The
    /// position is absolute, not a distance.
    /// </summary>
    private float Drag(SwipeProbe swipe, float x)
    {
        _world.InputFeed.MovePointer(new Vector2(x, 300f));
        _world.Step(Frame);
        return swipe.Sample();
    }

    private sealed class SwipeProbe : TouchControls
    {
        public float Sample() => SwipePosition();
    }

    private sealed class AimProbe : SwipeAimBase
    {
        public float Angle => SwipeAngle();

        public float Scale => SwipeScale();
    }
}
