/*
 * Checks how the EventSystem turns pointer input into press, click and drag events on UI targets.
 * UiScene supplies the world, the canvas and the pointer calls; a logging trigger writes lines
 * such as wheel PointerDown to ui.Log, and many tests compare that log in order. The press picks
 * the topmost raycast target under the pointer, and that target, or a trigger above it, receives
 * the rest of the gesture. A gesture ends as a click or as a drag, not both.
 */
using System.Numerics;
using TapRally.Engine.Tests.Support;
using TapRally.Engine.UI;

namespace TapRally.Engine.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// An image placed at Vector2.Zero has its middle here, and offsets are in pixels: an image at
    /// x = -150 is centred on x = 120.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);

    [Fact]
    public void A_press_without_movement_gives_pointer_down_and_no_drag_or_end_drag()
    {
        var ui = new UiScene();
        var wheel = ui.AddImage("wheel", Vector2.Zero, new Vector2(200f, 200f));
        ui.AddLoggingTrigger(wheel.GameObject);

        ui.Press(Centre);
        ui.Press(Centre);
        ui.MoveTo(Centre);
        Assert.Equal(["wheel PointerDown"], ui.Log);

        ui.Release(Centre);
        Assert.Equal(["wheel PointerDown", "wheel PointerUp", "wheel PointerClick"], ui.Log);
    }

    /// <summary>
    /// The threshold of 10 is inclusive. At 9.9 the gesture stays a click; at 10 the third move, 10
    /// * 3 / 3, begins the drag and gives one Drag; at 60 the moves reach 20, 40 and 60, so three
    /// follow.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 0)]
    [InlineData(10f, 1)]
    [InlineData(60f, 3)]
    public void A_drag_begins_once_the_pointer_has_moved_the_threshold_from_the_press(float distance, int drags)
    {
        var ui = new UiScene();
        var wheel = ui.AddImage("wheel", Vector2.Zero, new Vector2(200f, 200f));
        ui.AddLoggingTrigger(wheel.GameObject);
        Assert.Equal(10f, ui.World.EventSystem.DragThresholdPixels);

        ui.Press(Centre);

        // Three equal steps: the threshold is measured from the press, not per frame.
        for (var step = 1; step <= 3; step++)
        {
            ui.MoveTo(Centre + new Vector2(distance * step / 3f, 0f));
        }

        ui.Release(Centre + new Vector2(distance, 0f));

        List<string> expected = ["wheel PointerDown"];
        if (drags > 0)
        {
            expected.Add("wheel BeginDrag");
            expected.AddRange(Enumerable.Repeat("wheel Drag", drags));
            // Once a drag has begun, the release gives EndDrag after PointerUp and no
            // PointerClick.
            expected.AddRange(["wheel PointerUp", "wheel EndDrag"]);
        }
        else
        {
            expected.AddRange(["wheel PointerUp", "wheel PointerClick"]);
        }

        Assert.Equal(expected, ui.Log);
    }

    [Fact]
    public void Drag_events_carry_the_pointer_position_its_motion_and_the_press_position()
    {
        var ui = new UiScene();
        var wheel = ui.AddImage("wheel", Vector2.Zero, new Vector2(200f, 200f));
        var seen = new List<(EventTriggerType Type, Vector2 Position, Vector2 Delta, Vector2 Press)>();
        var trigger = wheel.GameObject.AddComponent<EventTrigger>();
        foreach (var type in new[] { EventTriggerType.PointerDown, EventTriggerType.Drag, EventTriggerType.EndDrag })
        {
            var entry = new EventTrigger.Entry { EventId = type };
            // The values are copied on arrival, because the event data object is reused for later
            // events.
            entry.Callback.AddListener(e => seen.Add((type, e.Position, e.Delta, e.PressPosition)));
            trigger.Triggers.Add(entry);
        }

        ui.Press(Centre);
        ui.MoveTo(Centre + new Vector2(4f, 0f));
        ui.MoveTo(Centre + new Vector2(15f, 0f));
        ui.MoveTo(Centre + new Vector2(15f, 0f));
        ui.MoveTo(Centre + new Vector2(15f, 5f));
        ui.Release(Centre + new Vector2(20f, 5f));

        // The move to 4 is below the threshold and the repeated move to 15 has no motion, so
        // neither gives a Drag. The first Drag has a delta of 15 - 4 = 11, measured from the last
        // position and not from the press. The release moves 5 more, which EndDrag reports without
        // a Drag of its own.
        Assert.Equal(
            [
                (EventTriggerType.PointerDown, Centre, Vector2.Zero, Centre),
                (EventTriggerType.Drag, Centre + new Vector2(15f, 0f), new Vector2(11f, 0f), Centre),
                (EventTriggerType.Drag, Centre + new Vector2(15f, 5f), new Vector2(0f, 5f), Centre),
                (EventTriggerType.EndDrag, Centre + new Vector2(20f, 5f), new Vector2(5f, 0f), Centre),
            ],
            seen);
    }

    [Fact]
    public void The_pressed_target_keeps_the_drag_after_the_pointer_leaves_it()
    {
        var ui = new UiScene();
        var left = ui.AddImage("left", new Vector2(-150f, 0f), new Vector2(100f, 100f));
        var right = ui.AddImage("right", new Vector2(150f, 0f), new Vector2(100f, 100f));
        ui.AddLoggingTrigger(left.GameObject);
        ui.AddLoggingTrigger(right.GameObject);

        ui.Press(new Vector2(120f, 480f));
        // Left covers x 70 to 170 and right x 370 to 470. The drag crosses right, leaves both, and
        // is released over right, which still hears nothing.
        ui.MoveTo(new Vector2(420f, 480f));
        ui.MoveTo(new Vector2(600f, 1200f));
        ui.Release(new Vector2(420f, 480f));

        Assert.Equal(["left PointerDown", "left BeginDrag", "left Drag", "left Drag", "left PointerUp", "left EndDrag"], ui.Log);
    }

    [Fact]
    public void A_tap_released_over_another_target_is_no_click()
    {
        var ui = new UiScene();
        // Left covers x 120 to 220 and right x 225 to 325, so the 9 px from 216 to 225 cross from
        // one to the other.
        var left = ui.AddImage("left", new Vector2(-100f, 0f), new Vector2(100f, 100f));
        var right = ui.AddImage("right", new Vector2(5f, 0f), new Vector2(100f, 100f));
        ui.AddLoggingTrigger(left.GameObject);
        ui.AddLoggingTrigger(right.GameObject);

        // 9 px: no drag, but the release lands on the other target.
        ui.Press(new Vector2(216f, 480f));
        ui.Release(new Vector2(225f, 480f));

        Assert.Equal(["left PointerDown", "left PointerUp"], ui.Log);
    }

    /// <summary>
    /// Ways to overlap two images: the first three leave top to win, the last three take it out of
    /// the raycast so that bottom is hit.
    /// </summary>
    public enum Overlap
    {
        LaterSiblingOnTop,
        ChildOverParent,
        HigherSortingOrderCanvasOnTop,
        NonRaycastTargetLetsThrough,
        CanvasGroupNotBlockingLetsThrough,
        InactiveLetsThrough,
    }

    [Theory]
    [InlineData(Overlap.LaterSiblingOnTop, "top")]
    [InlineData(Overlap.ChildOverParent, "top")]
    [InlineData(Overlap.HigherSortingOrderCanvasOnTop, "top")]
    [InlineData(Overlap.NonRaycastTargetLetsThrough, "bottom")]
    [InlineData(Overlap.CanvasGroupNotBlockingLetsThrough, "bottom")]
    [InlineData(Overlap.InactiveLetsThrough, "bottom")]
    public void The_topmost_raycast_target_under_the_pointer_gets_the_press(Overlap setup, string expected)
    {
        var ui = new UiScene();
        var size = new Vector2(200f, 200f);
        Image bottom, top;
        switch (setup)
        {
            case Overlap.ChildOverParent:
                bottom = ui.AddImage("bottom", Vector2.Zero, size);
                top = ui.AddImage("top", Vector2.Zero, size, bottom.Transform);
                break;
            case Overlap.HigherSortingOrderCanvasOnTop:
                // Made first, but drawn over the later canvas.
                var upper = ui.AddCanvas("upper", sortingOrder: 5);
                top = ui.AddImage("top", Vector2.Zero, size, upper.Transform);
                bottom = ui.AddImage("bottom", Vector2.Zero, size);
                break;
            // The other cases start from two siblings, where the later one is on top. What sets
            // them apart is applied in the second switch; LaterSiblingOnTop needs no change.
            default:
                bottom = ui.AddImage("bottom", Vector2.Zero, size);
                top = ui.AddImage("top", Vector2.Zero, size);
                break;
        }

        ui.AddLoggingTrigger(bottom.GameObject);
        ui.AddLoggingTrigger(top.GameObject);
        switch (setup)
        {
            case Overlap.NonRaycastTargetLetsThrough:
                top.RaycastTarget = false;
                break;
            case Overlap.CanvasGroupNotBlockingLetsThrough:
                top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Overlap.InactiveLetsThrough:
                top.GameObject.SetActive(false);
                break;
        }

        ui.Press(Centre);

        // Both images carry a trigger, so a single line also shows that the press does not go on
        // to the one beneath or to the parent.
        Assert.Equal([$"{expected} PointerDown"], ui.Log);
        Assert.Same(expected == "top" ? top : bottom, ui.World.EventSystem.Raycast(Centre));
    }

    [Fact]
    public void A_trigger_above_the_hit_graphic_receives_the_events()
    {
        var ui = new UiScene();
        var panel = ui.World.CreateUiObject("panel", ui.Canvas.Transform);
        // The panel is given no graphic: the icon is hit, has no trigger, and the events go up to
        // the panel.
        ui.AddImage("icon", Vector2.Zero, new Vector2(50f, 50f), panel.Transform);
        ui.AddLoggingTrigger(panel);

        ui.Press(Centre);
        ui.Release(Centre);

        Assert.Equal(["panel PointerDown", "panel PointerUp", "panel PointerClick"], ui.Log);
    }

    [Fact]
    public void Hits_follow_the_rotated_and_scaled_shape_of_the_target()
    {
        var ui = new UiScene();
        var bar = ui.AddImage("bar", Vector2.Zero, new Vector2(100f, 20f));
        bar.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        var system = ui.World.EventSystem;

        // Turned by 90 degrees, the 100 x 20 bar reaches 50 px up and 10 px sideways, so 45 up
        // hits and 45 to the side misses.
        Assert.Same(bar, system.Raycast(Centre + new Vector2(0f, 45f)));
        Assert.Null(system.Raycast(Centre + new Vector2(45f, 0f)));

        bar.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // At half scale it reaches 25 px up: 45 now misses and 20 hits.
        Assert.Null(system.Raycast(Centre + new Vector2(0f, 45f)));
        Assert.Same(bar, system.Raycast(Centre + new Vector2(0f, 20f)));

        // A pop-up at zero scale cannot be hit.
        bar.Transform.LocalScale = Vector3.Zero;
        Assert.Null(system.Raycast(Centre));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_tap()
    {
        var ui = new UiScene();
        var button = ui.AddImage("button", Vector2.Zero, new Vector2(100f, 100f));
        ui.AddLoggingTrigger(button.GameObject);

        // Both changes are fed before one Step, so a single frame has to give the down, the up and
        // the click in order.
        ui.World.InputFeed.PressPointer(Centre);
        ui.World.InputFeed.ReleasePointer(Centre);
        ui.World.Step(UiScene.Frame);

        Assert.Equal(["button PointerDown", "button PointerUp", "button PointerClick"], ui.Log);
        Assert.False(ui.World.EventSystem.IsPointerPressed);
    }

    [Fact]
    public void The_drag_threshold_scales_with_the_screen()
    {
        var ui = new UiScene(1080, 1920);
        var wheel = ui.AddImage("wheel", Vector2.Zero, new Vector2(400f, 400f));
        ui.AddLoggingTrigger(wheel.GameObject);
        var centre = new Vector2(540f, 960f);
        Assert.Equal(20f, ui.World.EventSystem.DragThresholdPixels);

        ui.Press(centre);
        // 15 px would start a drag with the other scenes' threshold of 10, but not with 20.
        ui.MoveTo(centre + new Vector2(0f, 15f));
        Assert.Equal(["wheel PointerDown"], ui.Log);
        ui.MoveTo(centre + new Vector2(0f, 20f));
        Assert.Equal(["wheel PointerDown", "wheel BeginDrag", "wheel Drag"], ui.Log);
    }

    [Fact]
    public void One_event_data_object_is_reused_and_used_is_cleared_before_each_event()
    {
        var ui = new UiScene();
        var wheel = ui.AddImage("wheel", Vector2.Zero, new Vector2(200f, 200f));
        var trigger = wheel.GameObject.AddComponent<EventTrigger>();
        // UsedOnArrival is stored separately, because Data is one shared object whose Used flag
        // changes later.
        var seen = new List<(PointerEventData Data, bool UsedOnArrival)>();
        foreach (var type in new[] { EventTriggerType.PointerDown, EventTriggerType.Drag })
        {
            var entry = new EventTrigger.Entry { EventId = type };
            entry.Callback.AddListener(e =>
            {
                seen.Add((e, e.Used));
                e.Use();
            });
            // Added after the listener that calls Use, so it sees the flag set within the same
            // event.
            entry.Callback.AddListener(e => Assert.True(e.Used));
            trigger.Triggers.Add(entry);
        }

        ui.Press(Centre);
        ui.MoveTo(Centre + new Vector2(30f, 0f));
        ui.MoveTo(Centre + new Vector2(40f, 0f));

        // One PointerDown and two Drags; the first move also begins the drag, but there is no
        // entry for BeginDrag.
        Assert.Equal(3, seen.Count);
        Assert.All(seen, s => Assert.False(s.UsedOnArrival));
        Assert.All(seen, s => Assert.Same(ui.World.EventSystem.PointerData, s.Data));
    }

    [Fact]
    public void A_destroyed_target_gets_nothing_more_and_the_next_press_works()
    {
        var ui = new UiScene();
        var wheel = ui.AddImage("wheel", Vector2.Zero, new Vector2(200f, 200f));
        ui.AddLoggingTrigger(wheel.GameObject);
        var button = ui.AddImage("button", new Vector2(0f, 300f), new Vector2(100f, 100f));
        ui.AddLoggingTrigger(button.GameObject);

        ui.Press(Centre);
        wheel.GameObject.Destroy();
        ui.World.Step(UiScene.Frame);
        // 50 px is past the threshold, so a target still held would log a drag here. The last
        // press shows that the lost target does not block a new one.
        ui.MoveTo(Centre + new Vector2(50f, 0f));
        ui.Release(Centre + new Vector2(50f, 0f));
        ui.Press(Centre + new Vector2(0f, 300f));

        Assert.Equal(["wheel PointerDown", "button PointerDown"], ui.Log);
    }

    [Fact]
    public void Dispatching_a_drag_allocates_nothing()
    {
        var ui = new UiScene();
        var wheel = ui.AddImage("wheel", Vector2.Zero, new Vector2(200f, 200f));
        // The fillers are children inside the wheel's area that take no raycasts, so the press
        // passes them and reaches the wheel.
        for (var i = 0; i < 20; i++)
        {
            ui.AddImage("filler" + i, new Vector2(i * 3f, 0f), new Vector2(20f, 20f), wheel.Transform).RaycastTarget = false;
        }

        var count = 0;
        var entry = new EventTrigger.Entry { EventId = EventTriggerType.Drag };
        entry.Callback.AddListener(_ => count++);
        wheel.GameObject.AddComponent<EventTrigger>().Triggers.Add(entry);

        // Warm up: a whole gesture, so that every list has grown to fit.
        ui.Press(Centre);
        ui.MoveTo(Centre + new Vector2(30f, 0f));
        ui.Release(Centre + new Vector2(30f, 0f));

        // Counted inside the work because Steady decides how often it runs.
        var gestures = 0;
        var allocated = Allocations.Steady(() =>
        {
            ui.Press(Centre);
            for (var i = 1; i <= 30; i++)
            {
                ui.MoveTo(Centre + new Vector2(i * 2f, 0f));
            }

            ui.Release(Centre);
            gestures++;
        });

        Assert.Equal(0, allocated);
        // Moves go 2 px at a time and the drag begins at 10 px, the fifth move, so moves 5 to 30
        // give 26 Drags a gesture. The 1 is the single warm-up move of 30 px.
        Assert.Equal(1 + (26 * gestures), count);
    }
}
