using System.Globalization;
using System.Numerics;
using Keldra.Feedback;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;

namespace TapRally.Desktop.Scenes.Showcase;

/// <summary>
/// The showcase's keys and read-outs: C restarts the text countdown, E spreads a one-off
/// expand-and-fade ring at the launch pad; the screen halves light while touched, the swipe
/// steering gauge and the boost lamp follow the swipe input source, and a line shows the pointer
/// centred on the main camera's viewport. A frame allocates nothing: the read-out's numbers come
/// from texts made once, for every hundredth across twice the viewport.
/// </summary>
internal sealed class ShowcaseBoard : Behaviour
{
    /// <summary>Colour of a half while it is not touched and while it is.</summary>
    public static readonly Color HalfIdle = new(1f, 1f, 1f, 0.12f);

    public static readonly Color HalfTouched = Color.FromBytes(255, 190, 40, 200);

    /// <summary>The hundredths that the read-out has texts for, either way from the centre.</summary>
    private const int ReadOutHundredths = 100;

    private readonly string[] _xTexts = HundredthsTexts("x ");
    private readonly string[] _yTexts = HundredthsTexts("y ");
    private (int X, int Y) _shownPointer = (int.MinValue, int.MinValue);

    public CountDown? Countdown { get; set; }

    /// <summary>Built afresh for each E press: its expand-and-fade destroys it.</summary>
    public Func<GameObject>? NewRing { get; set; }

    public Image? LeftHalf { get; set; }

    public Image? RightHalf { get; set; }

    public PlayerController? Steering { get; set; }

    /// <summary>The gauge's needle; its x runs from −<see cref="GaugeHalfWidth"/> to +<see cref="GaugeHalfWidth"/> over the steering range.</summary>
    public RectTransform? Needle { get; set; }

    public float GaugeHalfWidth { get; set; } = 150f;

    public Image? BoostLamp { get; set; }

    /// <summary>The pointer's distance from the view centre, across and up.</summary>
    public Text? PointerX { get; set; }

    public Text? PointerY { get; set; }

    public Camera? MainCamera { get; set; }

    protected internal override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(KeyCode.C))
        {
            Countdown!.StartManually();
        }

        if (input.GetKeyDown(KeyCode.E))
        {
            var ring = NewRing!();
            ring.GetComponent<ExpandAndFadeEffect>()!.Play();
        }

        LeftHalf!.Color = TouchInput.IsLeft ? HalfTouched : HalfIdle;
        RightHalf!.Color = TouchInput.IsRight ? HalfTouched : HalfIdle;

        // The input source's wanted turn is the swipe value in degrees about the vertical.
        var yaw = Rotation.ToEuler(Steering!.VehicleRotation()).Y;
        var steer = yaw > 180f ? yaw - 360f : yaw;
        Needle!.AnchoredPosition = new Vector2(steer / Steering.swipeOutputMargin * GaugeHalfWidth, 0f);
        BoostLamp!.Color = Steering.DoBoost() ? HalfTouched : HalfIdle;

        var centred = TouchInput.ResolutionIndependentMousePosition(MainCamera!);
        var shown = ((int)MathF.Round(centred.X * 100f), (int)MathF.Round(centred.Y * 100f));
        if (shown != _shownPointer)
        {
            _shownPointer = shown;
            PointerX!.Content = ReadOut(_xTexts, "x ", shown.Item1);
            PointerY!.Content = ReadOut(_yTexts, "y ", shown.Item2);
        }
    }

    private static string[] HundredthsTexts(string prefix) =>
        [.. Enumerable.Range(-ReadOutHundredths, (2 * ReadOutHundredths) + 1).Select(h => Format(prefix, h))];

    /// <summary>The made text of a value in range; one made afresh for a pointer that is further out.</summary>
    private static string ReadOut(string[] texts, string prefix, int hundredths) =>
        Math.Abs(hundredths) <= ReadOutHundredths ? texts[hundredths + ReadOutHundredths] : Format(prefix, hundredths);

    private static string Format(string prefix, int hundredths) =>
        prefix + (hundredths / 100f).ToString("0.00", CultureInfo.InvariantCulture);
}
