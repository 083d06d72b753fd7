/*
 * Checks the line of text that DebugInfo writes from the SteeringWheel it is given. A first frame
 * sets the wheel up with its picture, the values are then set by hand, and a second frame turns
 * them into text.
 */
using System.Numerics;
using TapRally.Engine.UI;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Vehicles;

public class DebugInfoTests
{
    [Theory]
    [InlineData(7.5f, false, "Input value: 0.02 Angle value: 7 Pressed: False")]
    [InlineData(500f, false, "Input value: 1 Angle value: 500 Pressed: False")]
    [InlineData(-250.5f, false, "Input value: -0.5 Angle value: -251 Pressed: False")]
    [InlineData(0f, true, "Input value: 0 Angle value: 0 Pressed: True")]
    public void It_writes_the_wheels_input_angle_and_held_state(float wheelAngle, bool held, string expected)
    {
        var rig = new UiRig();
        var picture = rig.AddImage("wheel picture", new Vector2(270f, 150f), new Vector2(200f, 200f));
        picture.GameObject.AddComponent<CanvasGroup>();
        picture.GameObject.AddComponent<EventTrigger>();
        var car = rig.World.CreateObject("car");
        var wheel = car.AddComponent<SteeringWheel>();
        wheel.steeringWheel = picture;
        wheel.wheelFreeSpeed = 0f; // a released wheel stays where it is
        var debug = car.AddComponent<DebugInfo>();
        debug.debugText = rig.AddImage("unused", Vector2.Zero, Vector2.One).GameObject.AddComponent<Text>();
        debug.steeringWheelController = wheel;
        rig.World.Step(1.0 / 60.0);

        // Set after the set-up frame. An angle of 7.5 out of 500 is an input of 0.015, written as
        // 0.02, while the angle itself rounds down to 7.
        wheel.wheelAngle = wheelAngle;
        if (held)
        {
            // A held wheel that is not interactable keeps its angle, so no pointer is needed.
            wheel.Interactable = false;
            wheel.isHold = true;
        }

        rig.World.Step(1.0 / 60.0);
        Assert.Equal(expected, debug.debugText.Content);
    }
}
