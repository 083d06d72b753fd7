/*
 * Checks the pointer that marks the player's car before the start. While the car is not
 * controllable, the pointer follows its ball and copies the camera's rotation; once it is, the
 * pointer stays put, fades its arrow and destroys itself. The constructor builds the ground, the
 * tagged car and the tagged camera, and the helper Pointer then adds the pointer and its arrow.
 * Tests move the car and camera by hand and step the world, so the result does not depend on
 * driving.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Presentation;

/// <summary>The pointer over a player's car on flat ground, with a camera that turns by itself.</summary>
public class PlayerPointerTests
{
    private readonly World _world = TestCars.CreateWorld();
    private readonly SteerableVehicle _car;
    private readonly Transform _camera;

    public PlayerPointerTests()
    {
        TestCars.FlatGround(_world);
        var (wheel, _) = TestCars.Screen(_world);
        _car = TestCars.Create<SteerableVehicle>(_world, new Vector3(0f, TestCars.BallRadius, 0f));
        _car._steeringWheel.steeringWheel = wheel;
        // The helper Pointer gives the component neither car nor camera, so both are set up with
        // their tags before a pointer exists.
        _car.Transform.Root.GameObject.Tag = "Player";
        _camera = _world.CreateObject("camera").Transform;
        _camera.GameObject.Tag = Camera.MainCameraTag;
        _camera.EulerAngles = new Vector3(16f, 30f, 0f);
    }

    [Fact]
    public void While_the_car_waits_the_pointer_sits_on_its_ball_turned_exactly_as_the_camera()
    {
        var (pointer, _) = Pointer(fadeSpeed: 2f);
        _world.Step(TestCars.Frame); // the first step ran before that frame's physics
        for (var i = 0; i < 30; i++)
        {
            _car.sphere.Position += new Vector3(0.1f, 0f, 0.05f);
            // The car turns 13° a frame and the camera 7°, so a pointer that copied the car's
            // rotation would fail.
            _car.Transform.Rotation = Rotation.Euler(0f, i * 13f, 0f);
            _camera.EulerAngles = new Vector3(16f, i * 7f, 0f);
            _world.Step(TestCars.Frame);

            Assert.Equal(_camera.Rotation, pointer.Transform.Rotation);
            Assert.True(Vector3.Distance(_car.sphere.Position, pointer.Transform.Position) < 1e-4f, $"{i}: {_car.sphere.Position} {pointer.Transform.Position}");
        }
    }

    /// <summary>
    /// Frames are alpha / speed / 0.02 s, rounded up, plus one for the destruction: 1 / 4 / 0.02 =
    /// 12.5 gives 13 + 1 = 14.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 26)] // from an alpha of 1 at 2 a second: half a second (25 frames of 0.02 s), then gone
    [InlineData(4f, 1f, 14)]
    [InlineData(2f, 0f, 1)] // nothing to fade: gone at once
    public void Once_the_car_is_controllable_the_arrow_fades_and_the_pointer_destroys_itself(float fadeSpeed, float alpha, int framesToGo)
    {
        var (pointer, arrow) = Pointer(fadeSpeed);
        _world.Step(5, TestCars.Frame);
        arrow.Color = arrow.Color.WithAlpha(alpha);
        _car.controllable = true;
        // Taken before the next step, because following has to stop in the first frame in which
        // the car is controllable.
        var stoodAt = pointer.Transform.Position;

        var frames = 0;
        // The limit of 200 ends the loop if the pointer is never destroyed; the range check below
        // then fails.
        while (!pointer.IsDestroyed && frames < 200)
        {
            _car.sphere.Position += new Vector3(0f, 0f, 0.3f);
            _world.Step(TestCars.Frame);
            frames++;
            Assert.Equal(stoodAt, pointer.Transform.Position); // it no longer follows the car
        }

        // One frame either way allows for rounding as the alpha is counted down in floats.
        Assert.InRange(frames, framesToGo - 1, framesToGo + 1);
        // The arrow is a child of the pointer, so it goes with it.
        Assert.True(arrow.IsDestroyed);
        Assert.True(alpha == 0f || arrow.Color.A <= 0f);
    }

    [Fact]
    public void A_car_already_controllable_is_never_followed_and_a_fade_speed_of_0_leaves_the_pointer_for_good()
    {
        // Set before the pointer is created, so it never sees a waiting car and keeps its starting
        // position and rotation.
        _car.controllable = true;
        var (pointer, arrow) = Pointer(fadeSpeed: 0f);
        // At speed 0 the alpha loses nothing per frame, so the arrow never reaches the point at
        // which the pointer is destroyed.
        _world.Step(120, TestCars.Frame);

        Assert.False(pointer.IsDestroyed);
        Assert.Equal(1f, arrow.Color.A);
        Assert.Equal(Vector3.Zero, pointer.Transform.Position);
        Assert.Equal(Quaternion.Identity, pointer.Transform.Rotation);

        // No way back: a car that becomes uncontrollable again is not followed either.
        _car.controllable = false;
        _world.Step(10, TestCars.Frame);
        Assert.Equal(Vector3.Zero, pointer.Transform.Position);
    }

    /// <summary>
    /// Builds an untagged pointer at the origin with its arrow 2 above it. Both fields are set
    /// before the world is stepped again, so the component's first frame already has them.
    /// </summary>
    private (PlayerPointer Pointer, SpriteRenderer Arrow) Pointer(float fadeSpeed)
    {
        var pointer = _world.CreateObject("pointer");
        var arrowObject = _world.CreateObject("arrow", pointer.Transform);
        arrowObject.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var arrow = arrowObject.AddComponent<SpriteRenderer>();
        var component = pointer.AddComponent<PlayerPointer>();
        component.arrow = arrow;
        component.fadeSpeed = fadeSpeed;
        return (component, arrow);
    }
}
