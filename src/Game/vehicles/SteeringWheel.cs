using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.UI;

/// <summary>
/// The on-screen steering wheel: the player grabs the wheel picture and turns it with one finger;
/// released, it springs back to centre. <see cref="GetInput"/> is the steering input in [−1, 1],
/// positive to the right, which the player's car reads every frame.
/// </summary>
/// <remarks>
/// The wheel is held from a pointer-down on the picture until the end of a drag: a press released
/// without dragging leaves it held until a later drag ends. Angles are in degrees, positive
/// clockwise on screen; the finger angle of a screen point is its unsigned angle, in [0, 180], from
/// the screen's up direction about the wheel's centre.
/// </remarks>
public class SteeringWheel : Behaviour
{
    /// <summary>The wheel picture; set by the race set-up before the first frame.</summary>
    public Image? steeringWheel;

    /// <summary>Largest wheel turn either way, in degrees (more than a full turn).</summary>
    public float maxAngle = 500f;

    /// <summary>Degrees per frame by which a released wheel returns toward centre (per frame, not per second).</summary>
    public float wheelFreeSpeed = 10f;

    /// <summary>Radius around the wheel's centre, in screen pixels, inside which finger movement does not turn the wheel.</summary>
    public float centerDeadZoneRadius = 5f;

    /// <summary>Opacity of the wheel while not held.</summary>
    public float defaultAlpha = 0.5f;

    /// <summary>Opacity of the wheel while held.</summary>
    public float activeAlpha = 1f;

    /// <summary>When false, a held wheel neither turns nor changes opacity.</summary>
    public bool Interactable = true;

    internal RectTransform? wheelRect;

    /// <summary>The canvas group on the picture's object; its alpha is the wheel's opacity.</summary>
    internal CanvasGroup? canvasGroup;

    /// <summary>Current signed wheel turn in degrees; positive is clockwise on screen (steer right).</summary>
    internal float wheelAngle;

    /// <summary>Finger angle at the previous frame or at the press.</summary>
    internal float wheelTempAngle;

    /// <summary>Finger angle of the current frame.</summary>
    internal float wheelNewAngle;

    internal bool isHold;

    /// <summary>Screen position of the wheel's centre in pixels, taken once before the first frame.</summary>
    internal Vector2 wheelCenter;

    /// <summary>Latest screen position of the finger in pixels.</summary>
    internal Vector2 touchPos;

    internal EventTrigger? eventTrigger;

    /// <summary>
    /// The steering input: <c>wheelAngle / maxAngle × 100</c> rounded to a whole number (halves to
    /// the even neighbour), then divided by 100; in [−1, 1] in steps of 0.01, positive to the right.
    /// </summary>
    public float GetInput() => MathF.Round(wheelAngle / maxAngle * 100f, MidpointRounding.ToEven) / 100f;

    /// <summary>The wheel angle rounded down to whole degrees.</summary>
    public int GetAngle() => (int)MathF.Floor(wheelAngle);

    // NOTE: the wheel's query keeps its lower camel case name; callers know it as such.
#pragma warning disable IDE1006
    /// <summary>Whether the wheel is held.</summary>
    public bool isPressed() => isHold;
#pragma warning restore IDE1006

    protected override void Start()
    {
        var picture = steeringWheel!;
        wheelRect = picture.RectTransform;
        canvasGroup = picture.GetComponent<CanvasGroup>();

        // On a screen-space overlay canvas world positions are screen pixels, like pointer positions.
        var centre = wheelRect.Position;
        wheelCenter = new Vector2(centre.X, centre.Y);
        canvasGroup!.Alpha = defaultAlpha;
        SetupListeners();
    }

    protected override void Update()
    {
        var group = canvasGroup!;
        if (!isHold)
        {
            group.Alpha = defaultAlpha;
            if (wheelAngle != 0f)
            {
                if (MathF.Abs(wheelFreeSpeed) > MathF.Abs(wheelAngle))
                {
                    // The picture takes the zero angle on the next frame.
                    wheelAngle = 0f;
                    return;
                }

                wheelAngle = wheelAngle > 0f ? wheelAngle - wheelFreeSpeed : wheelAngle + wheelFreeSpeed;
            }
        }
        else if (Interactable)
        {
            group.Alpha = activeAlpha;
            wheelNewAngle = FingerAngle(touchPos);
            if (Vector2.Distance(touchPos, wheelCenter) > centerDeadZoneRadius)
            {
                // On the right half the finger angle grows clockwise, on the left half
                // anticlockwise: the sign makes clockwise finger motion always add.
                var d = wheelNewAngle - wheelTempAngle;
                wheelAngle = touchPos.X > wheelCenter.X ? wheelAngle + d : wheelAngle - d;
            }

            if (wheelAngle > maxAngle)
            {
                wheelAngle = maxAngle;
            }
            else if (wheelAngle < -maxAngle)
            {
                wheelAngle = -maxAngle;
            }

            // The reference follows the finger inside the dead zone too, so leaving it does not jump.
            wheelTempAngle = wheelNewAngle;
        }

        wheelRect!.EulerAngles = new Vector3(0f, 0f, -wheelAngle);
    }

    private void SetupListeners()
    {
        eventTrigger = steeringWheel!.GetComponent<EventTrigger>()!;
        eventTrigger.Triggers.Add(Entry(EventTriggerType.PointerDown, OnPress));
        eventTrigger.Triggers.Add(Entry(EventTriggerType.Drag, OnDrag));
        eventTrigger.Triggers.Add(Entry(EventTriggerType.EndDrag, OnRelease));
    }

    private static EventTrigger.Entry Entry(EventTriggerType type, Action<PointerEventData> listener)
    {
        var entry = new EventTrigger.Entry { EventId = type };
        entry.Callback.AddListener(listener);
        return entry;
    }

    private void OnPress(PointerEventData data)
    {
        data.Use();
        isHold = true;
        touchPos = data.Position;
        wheelTempAngle = FingerAngle(touchPos);
    }

    private void OnDrag(PointerEventData data)
    {
        data.Use();
        touchPos = data.Position;
    }

    private void OnRelease(PointerEventData data) => isHold = false;

    /// <summary>The unsigned angle in degrees between the screen's up direction and the point seen from the wheel's centre; 0 on the centre itself.</summary>
    private float FingerAngle(Vector2 point) => MathX.Angle(Vector2.UnitY, point - wheelCenter);
}
