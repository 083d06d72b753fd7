/*
 * Drives a SteeringWheel through its picture with a scripted pointer, and checks how finger
 * movement becomes an angle, an input value, an opacity and a turned picture. The constructor
 * builds the picture, hands it to the wheel and runs one frame, so every test starts with a wheel
 * at rest that is already listening. Press, Move and Release each feed one pointer event and run a
 * frame to have it handled. Tests of the reading methods set the angle directly and run no frame,
 * as a released wheel would start to return.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.UI;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Vehicles;

public class SteeringWheelTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>The wheel picture's centre in screen pixels: bottom middle of a 540 × 960 screen.</summary>
    private static readonly Vector2 Centre = new(270f, 150f);

    private readonly UiRig _rig = new();
    private readonly SteeringWheel _wheel;
    private readonly Image _picture;

    public SteeringWheelTests()
    {
        _picture = _rig.AddImage("wheel picture", Centre, new Vector2(240f, 240f));
        _picture.GameObject.AddComponent<CanvasGroup>();
        _picture.GameObject.AddComponent<EventTrigger>();
        _wheel = _rig.World.CreateObject("player car").AddComponent<SteeringWheel>();
        _wheel.steeringWheel = _picture;
        // The picture and its components must be in place before this frame, in which the wheel
        // takes its centre and adds its listeners.
        Step();
    }

    private World World => _rig.World;

    private float Alpha => _picture.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void Before_the_first_frame_it_takes_the_centre_shows_the_idle_opacity_and_appends_its_three_listeners()
    {
        Assert.Equal(Centre, _wheel.wheelCenter);
        Assert.Equal(0.5f, Alpha);
        var entries = _picture.GetComponent<EventTrigger>()!.Triggers;
        // The sequence is compared in order. No listener for a plain pointer release is among
        // them, which is why a press without a drag leaves the wheel held.
        Assert.Equal([EventTriggerType.PointerDown, EventTriggerType.Drag, EventTriggerType.EndDrag], entries.Select(e => e.EventId));
    }

    [Theory]
    [InlineData(2.5f, 500f, 0f)] // 0.5 hundredths: half to the even 0
    [InlineData(7.5f, 500f, 0.02f)] // 1.5 hundredths: half to the even 2
    [InlineData(12.5f, 500f, 0.02f)] // 2.5 hundredths: half to the even 2
    [InlineData(-7.5f, 500f, -0.02f)]
    [InlineData(250f, 500f, 0.5f)]
    [InlineData(500f, 500f, 1f)]
    [InlineData(-500f, 500f, -1f)]
    [InlineData(45f, 90f, 0.5f)]
    public void GetInput_is_the_turn_fraction_in_hundredths_rounded_half_to_even(float wheelAngle, float maxAngle, float expected)
    {
        _wheel.wheelAngle = wheelAngle;
        _wheel.maxAngle = maxAngle;
        Assert.Equal(expected, _wheel.GetInput());
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(-2.5f, -3)]
    [InlineData(499.9f, 499)]
    [InlineData(-0.1f, -1)]
    [InlineData(0f, 0)]
    public void GetAngle_rounds_down(float wheelAngle, int expected)
    {
        // Rounding is toward minus infinity, not toward zero: −0.1 gives −1.
        _wheel.wheelAngle = wheelAngle;
        Assert.Equal(expected, _wheel.GetAngle());
    }

    [Theory]
    [InlineData(1, 500f)]
    [InlineData(-1, -500f)]
    public void A_finger_circling_the_centre_turns_the_wheel_steadily_past_a_full_turn_until_the_stop(int direction, float stop)
    {
        // Steps of 10 degrees on a 90-pixel circle, offset from the vertical axis so that no sample
        // lies on it; the first move is well past the drag threshold.
        const float radius = 90f;
        var bearing = 5f;
        Press(OnCircle(bearing, radius));
        var previous = 0f;
        var peakBeforeStop = 0f;
        // 80 moves of 10 degrees make 800, well beyond the stop at 500, so the last moves push
        // against it and turn the wheel by 0.
        for (var i = 0; i < 80; i++)
        {
            bearing += direction * 10f;
            Move(OnCircle(bearing, radius));
            var turned = (_wheel.wheelAngle - previous) * direction;

            // Never backwards and never more than the finger's own turn: no jump at the top or
            // bottom crossing of the vertical axis.
            Assert.InRange(turned, 0f, 10.001f);
            previous = _wheel.wheelAngle;
            // Angles at the stop are left out, so the peak shows that the wheel passed a full turn
            // by moving there and not by jumping to the stop.
            if (MathF.Abs(previous) < 500f)
            {
                peakBeforeStop = MathF.Abs(previous);
            }
        }

        Assert.True(peakBeforeStop > 360f, $"the wheel reached only {peakBeforeStop} degrees before its stop");
        Assert.Equal(stop, _wheel.wheelAngle);
        Assert.Equal(direction, _wheel.GetInput());
        Assert.Equal(1f, Alpha);
        AssertPictureTurnedBy(stop);
    }

    [Fact]
    public void Movement_inside_the_dead_zone_does_not_turn_the_wheel_and_leaving_it_does_not_jump()
    {
        Press(Centre + new Vector2(0f, 100f));

        // Into the zone and round it: up, right, down, left, then to 45 degrees up-right, every
        // point within 5 pixels of the centre (the last exactly on the edge).
        Move(Centre + new Vector2(0f, 4f));
        Move(Centre + new Vector2(4f, 0f));
        Move(Centre + new Vector2(0f, -4f));
        Move(Centre + new Vector2(-4.9f, 0f));
        Move(Centre + new Vector2(3.5355339f, 3.5355339f));
        Assert.Equal(0f, _wheel.wheelAngle);

        // Out along the same bearing: the reference followed the finger, so still no turn.
        Move(Centre + new Vector2(60f, 60f));
        // The press was at bearing 0 and the finger leaves at 45; a reference still at the press
        // would give a turn of 45 here.
        Assert.Equal(0f, _wheel.wheelAngle, 3);

        // Then a real turn from there: 45 degrees clockwise to straight right.
        Move(Centre + new Vector2(85f, 0f));
        Assert.Equal(45f, _wheel.wheelAngle, 3);
    }

    [Fact]
    public void A_touch_exactly_on_the_centre_gives_a_finger_angle_of_zero()
    {
        Press(Centre);
        // The centre has no bearing of its own, and 0 is also the bearing of straight up. The move
        // up therefore adds nothing, and the move to the right adds the whole 90.
        Assert.Equal(0f, _wheel.wheelTempAngle);
        Move(Centre + new Vector2(0f, 50f));
        Move(Centre + new Vector2(50f, 0f));
        Assert.Equal(90f, _wheel.wheelAngle, 3);
    }

    [Theory]
    [InlineData(500f, 50)]
    [InlineData(-500f, 50)]
    [InlineData(7f, 1)]
    [InlineData(-7f, 1)]
    [InlineData(10f, 1)]
    [InlineData(15f, 2)]
    public void A_released_wheel_returns_to_centre_by_the_free_speed_each_frame(float from, int framesToCentre)
    {
        _wheel.wheelAngle = from;
        var frames = 0;
        // The wheel must land on exactly 0: from 15 it goes to 5, then to 0 and not to −5. The
        // limit inside the loop keeps a wheel that never arrives from hanging the test.
        while (_wheel.wheelAngle != 0f)
        {
            Step();
            frames++;
            Assert.True(frames <= framesToCentre, $"still at {_wheel.wheelAngle} after {frames} frames");
        }

        Assert.Equal(framesToCentre, frames);
        Assert.Equal(0.5f, Alpha);
    }

    [Fact]
    public void The_picture_takes_the_zero_angle_one_frame_after_the_wheel_reaches_it()
    {
        _wheel.wheelAngle = 17f;
        Step();
        Assert.Equal(7f, _wheel.wheelAngle);
        AssertPictureTurnedBy(7f);
        Step();
        Assert.Equal(0f, _wheel.wheelAngle);
        // The wheel is already at 0 while the picture still shows 7, so a check of the picture
        // needs one more frame.
        AssertPictureTurnedBy(7f);
        Step();
        AssertPictureTurnedBy(0f);
    }

    [Fact]
    public void A_press_released_without_a_drag_keeps_the_wheel_held_until_a_later_drag_ends()
    {
        _wheel.wheelAngle = 100f;
        Press(Centre + new Vector2(50f, 0f));
        Release(Centre + new Vector2(50f, 0f));
        Step(30);

        Assert.True(_wheel.isPressed());
        Assert.Equal(1f, Alpha);
        Assert.Equal(100f, _wheel.wheelAngle);

        // A drag a quarter turn clockwise, then its end: released, the wheel returns from there.
        Press(Centre + new Vector2(50f, 0f));
        Move(Centre + new Vector2(50f, -50f));
        // The finger goes from bearing 90 to 135, and those 45 degrees are added to the 100 the
        // wheel already had.
        Assert.Equal(145f, _wheel.wheelAngle, 3);
        Release(Centre + new Vector2(50f, -50f));
        Assert.False(_wheel.isPressed());
        // Read after the release frame, so the next check measures one frame's return whatever the
        // release frame did to the angle.
        var afterDrag = _wheel.wheelAngle;
        Step();
        Assert.Equal(afterDrag - 10f, _wheel.wheelAngle);
        Assert.Equal(0.5f, Alpha);
    }

    [Fact]
    public void A_held_wheel_that_is_not_interactable_neither_turns_nor_returns_nor_changes_opacity()
    {
        _wheel.wheelAngle = 100f;
        _wheel.Interactable = false;
        Press(Centre + new Vector2(0f, 100f));
        Move(Centre + new Vector2(100f, 0f));
        Step(20);

        Assert.True(_wheel.isPressed());
        Assert.Equal(100f, _wheel.wheelAngle);
        Assert.Equal(0.5f, Alpha);

        // Switched on again mid-hold, it turns with the finger again.
        _wheel.Interactable = true;
        Move(Centre + new Vector2(100f, -100f));
        Assert.Equal(1f, Alpha);
        // Only the direction is checked, not how far the wheel turns after being switched on.
        Assert.True(_wheel.wheelAngle > 100f);
    }

    [Fact]
    public void A_press_outside_the_picture_does_not_hold_the_wheel()
    {
        // The picture reaches up to y = 270, so this press lands far above it.
        Press(new Vector2(270f, 700f));
        Move(new Vector2(400f, 700f));
        Assert.False(_wheel.isPressed());
        Assert.Equal(0f, _wheel.wheelAngle);
    }

    private static Vector2 OnCircle(float bearingDegrees, float radius)
    {
        var radians = bearingDegrees * MathF.PI / 180f;
        // Bearings run clockwise from straight up, so sine gives x and cosine gives y: 0 is above
        // the centre, 90 to its right.
        return Centre + (radius * new Vector2(MathF.Sin(radians), MathF.Cos(radians)));
    }

    private void AssertPictureTurnedBy(float wheelAngle)
    {
        // A clockwise turn is positive for the wheel but negative about the z axis.
        var expected = Rotation.Euler(new Vector3(0f, 0f, -wheelAngle));
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. The limit allows about half a degree, and whole turns cannot be told apart:
        // 500 looks like 140.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, _picture.Transform.Rotation)) > 0.99999f);
    }

    private void Press(Vector2 at)
    {
        World.InputFeed.PressPointer(at);
        Step();
    }

    private void Move(Vector2 to)
    {
        World.InputFeed.MovePointer(to);
        Step();
    }

    private void Release(Vector2 at)
    {
        World.InputFeed.ReleasePointer(at);
        Step();
    }

    private void Step(int frames = 1) => World.Step(frames, Frame);
}
