using TapRally.Engine;

namespace Keldra.Tools;

/// <summary>
/// Turns horizontal drags of the primary pointer into one bounded steering value that stays where
/// the finger left it: the net drag since creation as a fraction of the screen width, positive to
/// the right, times <see cref="swipeSpeedMultiplier"/>, limited to ±<see cref="swipeOutputMargin"/>.
/// </summary>
/// <remarks>
/// The total is limited as it accumulates, so a drag back from the limit takes effect at once;
/// nothing re-centres it. The press frame only records the position, so a new press never jumps
/// the value.
/// </remarks>
public class TouchControls : Behaviour
{
    /// <summary>The pointer's horizontal move in the last held frame as a fraction of the screen width; positive for a move to the left.</summary>
    private float _percentageOfScreenSwiped;

    /// <summary>The running total plus the last move, before the limit.</summary>
    private float _newSwipeTotal;

    /// <summary>The running total after the limit; never reset.</summary>
    private float _accumulatedSwipePercentage;

    /// <summary>Pointer x in pixels at the previous sample.</summary>
    private float _previousSwipePosition;

    /// <summary>Pointer x in pixels at the latest sample.</summary>
    private float _currentSwipePosition;

    /// <summary>Scale from screen fraction to output (set in the scene).</summary>
    public float swipeSpeedMultiplier = 10f;

    /// <summary>Largest output magnitude (set in the scene).</summary>
    public float swipeOutputMargin = 1.25f;

    private float _adjustedSwipePosition;

    /// <summary>Samples the pointer and returns the steering value; call it once per frame.</summary>
    protected float SwipePosition()
    {
        var input = World.Input;
        if (input.GetMouseButtonDown(0))
        {
            _currentSwipePosition = input.PointerPosition.X;
        }
        else if (input.GetMouseButton(0))
        {
            _previousSwipePosition = _currentSwipePosition;
            _currentSwipePosition = input.PointerPosition.X;
            _percentageOfScreenSwiped = (_previousSwipePosition - _currentSwipePosition) / World.Screen.Width;
            _accumulatedSwipePercentage = DoesSwipeExceedMargin()
                ? swipeOutputMargin * (_newSwipeTotal >= 0f ? 1f : -1f) / swipeSpeedMultiplier
                : _newSwipeTotal;
            _adjustedSwipePosition = -(_accumulatedSwipePercentage * swipeSpeedMultiplier);
        }

        return _adjustedSwipePosition;
    }

    private bool DoesSwipeExceedMargin()
    {
        _newSwipeTotal = _accumulatedSwipePercentage + _percentageOfScreenSwiped;
        return MathF.Abs(_newSwipeTotal) * swipeSpeedMultiplier > swipeOutputMargin;
    }
}
