/*
 * Tests the camera rig that trails a car: how quickly it closes in, how it turns, and which part
 * of the screen it draws to. A shared builder creates the car, a rig with a camera beneath it, and
 * the component joining them. The tests then move or turn the car, step the world at 0.02 seconds
 * and compare the rig with a computed pose.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Tests.Vehicles;

public sealed class VehicleCameraTests
{
    [Theory]
    [InlineData(16f, 0.32f)] // 16 × 0.02: a third of the way per step
    [InlineData(50f, 1f)] // a factor of 1 or more sits on the target
    [InlineData(100f, 1f)]
    public void The_rig_closes_a_fixed_fraction_of_the_distance_each_step(float followSpeed, float fraction)
    {
        var (world, car, camera) = Build(View.Full, followSpeed, followRotation: false);
        // Read before stepping, because the expected position is measured from where the rig stood
        // when the car jumped.
        var rigStart = camera.rig!.Position;
        car.Transform.Position = new Vector3(100f, 0f, 0f);

        world.Step(0.02);

        var target = car.Transform.Position + camera.cameraPositionOffset;
        // With speed 16 the rig covers 0.32 of the gap and 0.68 remains; at 100 the raw factor
        // would be 2, but the rig must stop on the target instead of overshooting.
        var expected = rigStart + ((target - rigStart) * fraction);
        Assert.True(Vector3.Distance(expected, camera.rig.Position) < 1e-3f, $"{camera.rig.Position}");
    }

    [Fact]
    public void Rotation_follows_the_car_plus_its_offset_and_can_be_switched_off()
    {
        var (world, car, camera) = Build(View.Full, 16f, followRotation: true);
        car.Transform.EulerAngles = new Vector3(0f, 350f, 0f);

        // Four simulated seconds let the lag die down to under a tenth of a degree.
        world.Step(200, 0.02);

        // 350° + the rig's own 20° offset is the same rotation as 10°.
        Assert.True(Rotation.Angle(Rotation.Euler(10f, 10f, 0f), camera.rig!.Rotation) < 0.1f);

        camera.followRotation = false;
        var kept = camera.rig.Rotation;
        car.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        world.Step(10, 0.02);
        Assert.Equal(kept, camera.rig.Rotation);
    }

    [Theory]
    [InlineData(View.Full, 0f, 0f, 1f, 1f)]
    [InlineData(View.HalfTop, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(View.HalfRight, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(View.QuarterBottomLeft, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(View.QuarterTopRight, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData((View)42, 0.1f, 0.2f, 0.3f, 0.4f)] // unknown view: the viewport stays as it was
    public void The_view_sets_the_viewport_once_at_creation(View view, float x, float y, float w, float h)
    {
        var (_, _, camera) = Build(view, 16f, followRotation: true);
        Assert.Equal(new Rect(x, y, w, h), camera.vehicleCamera!.ViewportRect);
    }

    private static (World World, GameObject Car, VehicleCamera Camera) Build(View view, float followSpeed, bool followRotation)
    {
        var world = new World();
        VehicleCamera? camera = null;
        GameObject? car = null;
        world.Build(() =>
        {
            car = world.CreateObject("car");
            var rig = world.CreateObject("rig");
            rig.Transform.LocalPosition = new Vector3(0f, 5f, -10f);
            rig.Transform.LocalEulerAngles = new Vector3(10f, 20f, 0f);
            var eye = world.CreateObject("eye", rig.Transform).AddComponent<Camera>();
            // An unusual rectangle, so the unknown view can be told apart from one that resets to
            // full screen.
            eye.ViewportRect = new Rect(0.1f, 0.2f, 0.3f, 0.4f);
            camera = car.AddComponent<VehicleCamera>();
            camera.rig = rig.Transform;
            // Set after the component is added but still inside the build callback, since the
            // viewport is chosen from it only once.
            camera.view = view;
            camera.followSpeed = followSpeed;
            camera.followRotation = followRotation;
        });
        return (world, car!, camera!);
    }
}
