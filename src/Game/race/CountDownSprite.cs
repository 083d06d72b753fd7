using Keldra.Effects;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.Routines;
using TapRally.Engine.UI;

/// <summary>
/// The start countdown: shows the count pictures in one image, each for <see cref="Delay"/>
/// seconds from the last element to the first, raises <see cref="CountdownCompleted"/> when the last
/// one has run out, shows the optional start picture for the same time and fades the image out.
/// It sits on the object tagged "Countdown", where the cars find it.
/// </summary>
/// <remarks>
/// Its two routines are the engine's own per-object routines: they advance once per frame, wait
/// in scaled game time and stop when this object is deactivated or destroyed. A second start while
/// a run is under way runs a second routine over the same <c>Count</c>, so the pictures change about
/// twice as often and the event is still raised once.
/// </remarks>
public class CountDownSprite : Behaviour
{
    /// <summary>The count pictures, shown from the last element to the first.</summary>
    public Sprite[]? CountFrames;

    /// <summary>Optional picture shown after the count.</summary>
    public Sprite? StartFrame;

    // NOTE: the countdown's fields keep their upper camel case names, private ones included.
#pragma warning disable IDE1006
    /// <summary>Count pictures still to show; 0 once a count is over.</summary>
    private int Count;

    /// <summary>The number of count pictures, taken before the first frame.</summary>
    private int StartCount;
#pragma warning restore IDE1006

    /// <summary>Seconds of scaled game time each picture stays.</summary>
    public float Delay = 1f;

    /// <summary>Start the countdown by itself before the first frame.</summary>
    public bool StartAuto = true;

    /// <summary>The image that shows the pictures.</summary>
    public Image? CountImage;

    /// <summary>At the end, fade the image out (true) or hide it at once (false).</summary>
    public bool UseFade = true;

    /// <summary>Opacity lost per second of scaled game time while fading.</summary>
    public float FadeSpeed = 1f;

    /// <summary>Raised when the last count picture has been shown for <see cref="Delay"/> seconds; subscribers run in subscription order.</summary>
    public event Action? CountdownCompleted;

    /// <summary>Starts a countdown run. Nothing is reset and nothing is checked first.</summary>
    public void StartTheCountdown() => StartRoutine(Countdown(0));

    /// <summary>Starts a new run from the full count with an opaque white image, unless a count is under way.</summary>
    public void StartManually()
    {
        if (Count != 0)
        {
            return;
        }

        CountImage!.Color = Color.White;
        Count = StartCount;
        StartRoutine(Countdown(0));
    }

    /// <summary>Builds the countdown routine; <paramref name="seconds"/> is not used.</summary>
    public IEnumerator<Wait> Countdown(int seconds)
    {
        var image = CountImage!;

        // The fade is made with the run and stepped from this routine: a routine started at the
        // end of the count would be made in the middle of play.
        var fade = FadeIt();
        while (Count > 0)
        {
            image.Sprite = CountFrames![Count - 1];
            yield return Wait.ForSeconds(Delay);

            // NOTE: a second run shares Count. Whichever run wakes after the other has finished the
            // count must leave it at 0, or a finished countdown would look under way for good and
            // StartManually would refuse every restart.
            if (Count > 0)
            {
                Count--;
                if (Count == 0)
                {
                    StartVoid();
                }
            }
        }

        if (StartFrame is not null)
        {
            image.Sprite = StartFrame;
            yield return Wait.ForSeconds(Delay);
        }

        if (UseFade)
        {
            while (fade.MoveNext())
            {
                yield return fade.Current;
            }
        }
        else
        {
            image.Color = Color.Clear;
        }
    }

    /// <summary>Builds the fading routine: lowers the image's opacity by frame time × <see cref="FadeSpeed"/> each frame until it is 0 or below.</summary>
    public IEnumerator<Wait> FadeIt() => GraphicFade.FadeOut(CountImage!, FadeSpeed);

    protected override void Start()
    {
        Count = StartCount = CountFrames?.Length ?? 0;
        if (StartAuto)
        {
            StartRoutine(Countdown(0));
        }
    }

    private void StartVoid() => CountdownCompleted?.Invoke();
}
