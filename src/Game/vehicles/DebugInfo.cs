using System.Globalization;
using TapRally.Engine;
using TapRally.Engine.UI;

/// <summary>Diagnostic line with the steering wheel's input, angle and held state, written each frame.</summary>
public class DebugInfo : Behaviour
{
    public Text? debugText;

    public SteeringWheel? steeringWheelController;

    private float _shownInput = float.NaN;
    private int _shownAngle;
    private bool _shownPressed;

    protected override void Update()
    {
        var wheel = steeringWheelController!;
        var input = wheel.GetInput();
        var angle = wheel.GetAngle();
        var pressed = wheel.isPressed();

        // The text is rebuilt only when a value changes, so a still wheel builds no text.
        if (input.Equals(_shownInput) && angle == _shownAngle && pressed == _shownPressed)
        {
            return;
        }

        _shownInput = input;
        _shownAngle = angle;
        _shownPressed = pressed;
        debugText!.Content = string.Create(
            CultureInfo.InvariantCulture,
            $"Input value: {input} Angle value: {angle} Pressed: {pressed}");
    }
}
