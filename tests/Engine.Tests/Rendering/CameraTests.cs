/*
 * Checks the camera's conversions between world, viewport and screen, and how cameras are found
 * and ordered. The expected numbers rest on the test world's screen of 540 × 960 pixels, with the
 * origin at the bottom left. Screen points carry the depth ahead of the camera in Z.
 */
using System.Numerics;
using TapRally.Engine.Rendering;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The centre is (x + w / 2) × 540 and (y + h / 2) × 960. For the last row that is 0.75 × 540 =
    /// 405 and 0.75 × 960 = 720.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 270f, 480f)]
    [InlineData(0.5f, 0f, 0.5f, 1f, 405f, 480f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 270f, 720f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 405f, 720f)]
    public void A_point_straight_ahead_lands_in_the_middle_of_the_viewport(float x, float y, float w, float h, float screenX, float screenY)
    {
        var world = TestWorld.Create();
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        camera.ViewportRect = new Rect(x, y, w, h);
        camera.Transform.Position = new Vector3(3f, 2f, -10f);

        var screen = camera.WorldToScreenPoint(new Vector3(3f, 2f, 5f));

        Assert.Equal(screenX, screen.X, 3);
        Assert.Equal(screenY, screen.Y, 3);
        // The depth is measured from the camera: 5 − (−10) = 15.
        Assert.Equal(15f, screen.Z, 4);
    }

    [Fact]
    public void The_view_is_left_handed_with_y_up_and_its_height_spans_the_field_of_view()
    {
        var world = TestWorld.Create();
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;

        // tan(45°) = 1: at 10 units ahead the view is 20 units high, and 20 × 540 / 960 wide.
        var topRight = camera.WorldToViewportPoint(new Vector3(10f * 540f / 960f, 10f, 10f));
        // The point lies to positive X, Y and Z, and lands on the top right corner (1, 1). With
        // mirrored handedness, X would come out as 0.
        Assert.Equal(1f, topRight.X, 4);
        Assert.Equal(1f, topRight.Y, 4);
    }

    [Fact]
    public void Screen_rays_and_world_points_go_back_to_the_same_pixel_from_a_turned_camera()
    {
        var world = TestWorld.Create();
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        camera.ViewportRect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        camera.Transform.Position = new Vector3(1f, 5f, -3f);
        camera.Transform.EulerAngles = new Vector3(20f, 35f, 5f);
        // The viewport covers X 270 to 540 and Y 0 to 480, so this pixel lies inside it but off
        // its centre, where a mistake in offset or scale would show.
        var pixel = new Vector3(400f, 100f, 0f);

        var ray = camera.ScreenPointToRay(pixel);
        var back = camera.WorldToScreenPoint(ray.GetPoint(12f));
        var point = camera.ScreenToWorldPoint(pixel with { Z = 7f });

        Assert.Equal(pixel.X, back.X, 2);
        Assert.Equal(pixel.Y, back.Y, 2);
        // Projecting onto the forward axis shows that the ray starts on the near plane and not at
        // the camera's position.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 4);
        // Z in a screen point is depth along the forward axis, not distance along the slanted ray,
        // hence the dot product instead of a length.
        Assert.Equal(7f, Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward), 4);
        // Within the viewport, (405 − 270) / 270 = 0.5 and 240 / 480 = 0.5; the depth 3 passes
        // through unchanged.
        Assert.Equal(new Vector3(0.5f, 0.5f, 3f), camera.ScreenToViewportPoint(new Vector3(405f, 240f, 3f)));
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_main_camera_and_cameras_draw_by_depth()
    {
        var world = TestWorld.Create();
        // This camera is created first and has the right tag, so only its being disabled keeps it
        // from being chosen as main.
        var disabled = world.CreateObject("off").AddComponent<Camera>();
        disabled.GameObject.Tag = Camera.MainCameraTag;
        disabled.Enabled = false;
        var untagged = world.CreateObject("minimap").AddComponent<Camera>();
        var main = world.CreateObject("main").AddComponent<Camera>();
        main.GameObject.Tag = Camera.MainCameraTag;
        untagged.Depth = -1f;
        main.Depth = 1f;
        var hud = world.CreateObject("hud").AddComponent<Camera>();
        hud.Depth = 1f;

        Assert.Same(main, Camera.FindMain(world));
        // Camera.Main looks in the current world, and none is current until MakeCurrent is called.
        Assert.Null(Camera.Main);
        using (world.MakeCurrent())
        {
            Assert.Same(main, Camera.Main);
        }

        var order = new List<Camera>();
        Camera.GetCamerasInDrawOrder(world, order);
        // The depth of −1 draws first. Main and hud tie at 1 and come out in the order they were
        // created, and the disabled camera is left out.
        Assert.Equal([untagged, main, hud], order);
    }
}
