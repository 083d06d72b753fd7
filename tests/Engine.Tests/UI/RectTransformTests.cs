/*
 * Checks how anchors, pivot, size delta and anchored position turn into screen pixels, measured
 * from the bottom left of the screen. Each test builds its own UiScene, places elements under its
 * canvas and compares their pivot position and screen rectangle with worked numbers, largely
 * through AssertPlaced. No test steps the world, so a change to the screen, a parent or a layout
 * value has to show up on the very next read.
 */
using System.Numerics;
using TapRally.Engine.UI;

namespace TapRally.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// Layout values, then the expected pivot position and screen rectangle (x, y, width, height)
    /// on a 540 × 960 screen and after a resize to 1080 × 1920.
    /// </summary>
    public static TheoryData<string, float[], float[], float[]> Layouts => new()
    {
        // name: anchorMin.xy, anchorMax.xy, pivot.xy, sizeDelta.xy, anchoredPosition.xy
        { "centre", [.5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 0, 0], [270, 480, 220, 455, 100, 50], [540, 960, 490, 935, 100, 50] },
        { "bottom left", [0, 0, 0, 0, 0, 0, 100, 50, 10, 20], [10, 20, 10, 20, 100, 50], [10, 20, 10, 20, 100, 50] },
        { "top right", [1, 1, 1, 1, 1, 1, 100, 50, -10, -20], [530, 940, 430, 890, 100, 50], [1070, 1900, 970, 1850, 100, 50] },
        { "top centre", [.5f, 1, .5f, 1, .5f, .5f, 200, 100, 0, -60], [270, 900, 170, 850, 200, 100], [540, 1860, 440, 1810, 200, 100] },
        { "stretch with margins", [0, 0, 1, 1, .5f, .5f, -20, -40, 0, 0], [270, 480, 10, 20, 520, 920], [540, 960, 10, 20, 1060, 1880] },
        { "bottom bar", [0, 0, 1, 0, .5f, 0, 0, 80, 0, 0], [270, 0, 0, 0, 540, 80], [540, 0, 0, 0, 1080, 80] },
        { "right half, pivot off-centre", [.5f, 0, 1, 1, .25f, .75f, 0, 0, 0, 0], [337.5f, 720, 270, 0, 270, 960], [675, 1440, 540, 0, 540, 1920] },
    };

    /// <summary>
    /// The anchors mark out a part of the parent, the size delta is added to that part's size, and
    /// the pivot is the point that Position reports. In the "right half" case the anchors span x
    /// 270 to 540, so the width is 270 + 0 and the pivot lies at 270 + 0.25 × 270 = 337.5. In
    /// "stretch with margins" the width is 540 - 20 = 520, centred, which leaves 10 at each side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void World_positions_are_screen_pixels_that_follow_a_screen_resize(string name, float[] layout, float[] small, float[] large)
    {
        // The name only labels the case in test output; the discard counts as a use of the
        // parameter.
        _ = name;
        var ui = new UiScene();
        var rect = ui.World.CreateUiObject("element", ui.Canvas.Transform).AddComponent<Image>().RectTransform;
        rect.AnchorMin = new Vector2(layout[0], layout[1]);
        rect.AnchorMax = new Vector2(layout[2], layout[3]);
        rect.Pivot = new Vector2(layout[4], layout[5]);
        rect.SizeDelta = new Vector2(layout[6], layout[7]);
        rect.AnchoredPosition = new Vector2(layout[8], layout[9]);

        AssertPlaced(rect, small);

        ui.World.Screen.Width = 1080;
        ui.World.Screen.Height = 1920;
        AssertPlaced(rect, large);
        // A resize may change only the derived pixels; the layout value that was set must read
        // back unchanged.
        Assert.Equal(new Vector2(layout[8], layout[9]), rect.AnchoredPosition);
    }

    [Fact]
    public void Nested_elements_are_placed_in_their_parent_rectangle()
    {
        var ui = new UiScene();
        var panel = ui.World.CreateUiObject("panel", ui.Canvas.Transform).AddComponent<Image>().RectTransform;
        // The zero pivot puts the panel's lower left corner at the canvas centre, so it covers x
        // 270 to 470 and y 480 to 680.
        panel.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 200f), Vector2.Zero);
        var corner = ui.World.CreateUiObject("corner", panel).AddComponent<Image>().RectTransform;
        // Both anchors sit on the panel's top right corner (470, 680), and the offset of -5 gives
        // a pivot at x 465.
        corner.Set(Vector2.One, Vector2.One, new(0.5f, 0.5f), new(20f, 20f), new(-5f, 0f));

        AssertPlaced(corner, [465, 680, 455, 670, 20, 20]);

        // Only the parent changes here. Its top right corner moves to (370, 580), and the child
        // has to follow without being touched.
        panel.SizeDelta = new Vector2(100f, 100f);
        AssertPlaced(corner, [365, 580, 355, 570, 20, 20]);

        // The canvas centre moves from 270 to 370, so the panel's right edge is at 470 and the
        // corner's pivot at 465 again, two levels below the change.
        ui.World.Screen.Width = 740;
        AssertPlaced(corner, [465, 580, 455, 570, 20, 20]);
    }

    [Fact]
    public void A_canvas_that_scales_with_the_screen_keeps_children_in_screen_pixels()
    {
        var ui = new UiScene(1080, 1920);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // A 1080 × 1920 screen over this reference gives a scale of 2: the offset (10, 20) lands
        // at pixel (20, 40) and the size 100 × 50 covers 200 × 100.
        ui.Canvas.ReferenceResolution = new Vector2(540f, 960f);
        var rect = ui.World.CreateUiObject("badge", ui.Canvas.Transform).AddComponent<Image>().RectTransform;
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100f, 50f), new(10f, 20f));

        AssertPlaced(rect, [20, 40, 20, 40, 200, 100]);
        // The canvas's own size is in units before scaling, unlike the pixel values that
        // AssertPlaced reads.
        Assert.Equal(new Vector2(540f, 960f), ui.Canvas.RectTransform.Size);

        // A wider window, matched on height: scale stays 2.
        ui.Canvas.MatchWidthOrHeight = 1f;
        // The canvas gains width in its own units instead of scale: 1600 / 2 = 800. Matching on
        // width would have given a scale of about 2.96.
        ui.World.Screen.Width = 1600;
        AssertPlaced(rect, [20, 40, 20, 40, 200, 100]);
        Assert.Equal(new Vector2(800f, 960f), ui.Canvas.RectTransform.Size);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position_which_a_resize_keeps()
    {
        var ui = new UiScene();
        var rect = ui.World.CreateUiObject("message", ui.Canvas.Transform).AddComponent<Text>().RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);

        // The local position counts from the canvas centre (270, 480), which puts the element at
        // (300, 80). Its anchor is at the bottom centre (270, 0), so the anchored position becomes
        // (30, 80). At a width of 1000 the anchor moves to x 500 and the element to 530.
        rect.LocalPosition = new Vector3(30f, -400f, 0f);

        Assert.Equal(new Vector2(30f, 80f), rect.AnchoredPosition);
        Assert.Equal(new Vector3(300f, 80f, 0f), rect.Position);
        ui.World.Screen.Width = 1000;
        Assert.Equal(new Vector3(530f, 80f, 0f), rect.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_anchored_position_or_the_world_position_as_asked()
    {
        var ui = new UiScene();
        var panel = ui.World.CreateUiObject("panel", ui.Canvas.Transform).GetComponent<RectTransform>()!;
        panel.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100f, 100f), new(50f, 50f));
        var a = ui.World.CreateUiObject("a", ui.Canvas.Transform).GetComponent<RectTransform>()!;
        var b = ui.World.CreateUiObject("b", ui.Canvas.Transform).GetComponent<RectTransform>()!;
        // Both still have their initial anchors at the parent's centre, so they start together at
        // (280, 490) and differ only in how they are reparented.
        a.AnchoredPosition = b.AnchoredPosition = new Vector2(10f, 10f);

        a.SetParent(panel, worldPositionStays: false);
        b.SetParent(panel, worldPositionStays: true);

        // The panel covers 50 to 150 on both axes, so its centre is (100, 100). Keeping the offset
        // of 10 moves a to (110, 110), while b stays at (280, 490).
        Assert.Equal(new Vector2(10f, 10f), a.AnchoredPosition);
        Assert.Equal(new Vector3(110f, 110f, 0f), a.Position);
        Assert.Equal(new Vector3(280f, 490f, 0f), b.Position);
    }

    [Fact]
    public void Scale_and_rotation_turn_the_rectangle_about_its_pivot()
    {
        var ui = new UiScene();
        var rect = ui.World.CreateUiObject("popup", ui.Canvas.Transform).GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(200f, 100f);

        // Half scale shrinks 200 × 100 to 100 × 50 around the centred pivot (270, 480), so the
        // left edge is 270 - 50 = 220 and the bottom 480 - 25 = 455.
        rect.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new Rect(220f, 455f, 100f, 50f), rect.GetScreenRect());

        rect.LocalScale = Vector3.One;
        rect.EulerAngles = new Vector3(0f, 0f, 90f);
        var turned = rect.GetScreenRect();
        Assert.Equal(new Vector3(270f, 480f, 0f), rect.Position);
        // A quarter turn swaps width and height: x starts at 270 - 50 and y at 480 - 100. The
        // rotation is not exact in floating point, hence the rounding to three decimals.
        Assert.Equal(220f, turned.X, 3);
        Assert.Equal(380f, turned.Y, 3);
        Assert.Equal(100f, turned.Width, 3);
        Assert.Equal(200f, turned.Height, 3);
    }

    [Fact]
    public void Elements_built_in_a_template_are_laid_out_once_placed_under_the_canvas()
    {
        var ui = new UiScene();
        var template = new Template(
            "bar",
            root =>
            {
                // The cast relies on isUi: true below, which gives the template's root a
                // RectTransform.
                var rect = (RectTransform)root.Transform;
                rect.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, 40f), Vector2.Zero);
                var fill = root.World.CreateUiObject("fill", rect).AddComponent<Image>();
                fill.RectTransform.Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            },
            isUi: true);

        var bar = ui.World.Instantiate(template, ui.Canvas.Transform);

        // The bar spans the canvas's full width and its top 40 pixels, y 920 to 960. The fill
        // stretches over it, so its centred pivot is at (270, 940).
        var fillRect = bar.Transform.Find("fill")!.GetComponent<Image>()!.RectTransform;
        AssertPlaced(fillRect, [270, 940, 0, 920, 540, 40]);
    }

    /// <summary>
    /// Takes pivot x and y, then the rectangle's x, y, width and height. Pivot and rectangle are
    /// read separately, so a case fails if either one is wrong.
    /// </summary>
    private static void AssertPlaced(RectTransform rect, float[] expected)
    {
        var position = rect.Position;
        var screen = rect.GetScreenRect();
        Assert.Equal(expected[0], position.X, 3);
        Assert.Equal(expected[1], position.Y, 3);
        Assert.Equal(expected[2], screen.X, 3);
        Assert.Equal(expected[3], screen.Y, 3);
        Assert.Equal(expected[4], screen.Width, 3);
        Assert.Equal(expected[5], screen.Height, 3);
    }
}
