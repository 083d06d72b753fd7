using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Tests.Tools;

public class ScreenToWorldTests
{
    [Theory]
    [InlineData(270f, 480f, 0f, 0f, 0f, 0f)] // screen centre, straight ahead
    [InlineData(540f, 480f, 0f, 5.625f, 0f, 0f)] // right edge: 10 × tan 45° × 540/960
    [InlineData(270f, 960f, 0f, 0f, 10f, 0f)] // top edge
    [InlineData(0f, 0f, 10f, -11.25f, -20f, 10f)] // lower left, on a farther plane
    [InlineData(540f, 480f, -20f, -5.625f, 0f, -20f)] // a plane behind the camera still gets the line's point
    public void A_screen_point_lands_on_the_plane_at_the_given_z(float x, float y, float z, float ex, float ey, float ez)
    {
        var world = new World();
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var point = camera.ScreenToPerspectiveWorldPoint(new Vector3(x, y, 0f), z);

        Assert.Equal(ex, point.X, 3);
        Assert.Equal(ey, point.Y, 3);
        Assert.Equal(ez, point.Z, 3);
    }
}
