using System.Globalization;
using Keldra.Effects;
using Microsoft.Extensions.Logging;
using TapRally.Engine;
using TapRally.Engine.Audio;
using TapRally.Engine.Routines;
using TapRally.Engine.UI;

/// <summary>
/// A text countdown: shows the numbers from <see cref="StartFrom"/> down to 1 in
/// <see cref="CountText"/>, one per <see cref="Delay"/> seconds, each with <see cref="CountClip"/>,
/// then <see cref="StartText"/> with <see cref="StartClip"/> for one more delay, and then fades the
/// text out or clears it. Reaching zero writes "Start it!" to the debug log; no event is raised.
/// </summary>
/// <remarks>
/// Its routines are the engine's own per-object routines: they advance once per frame, wait in
/// scaled game time and stop when this object is deactivated or destroyed. <see cref="StartFrom"/>
/// is also the running count, so it is 0 from the start text on; a restart in that phase ends the
/// finishing count first, whose fade would otherwise go on lowering the new count's alpha.
/// </remarks>
public class CountDown : Behaviour
{
    // NOTE: the countdown's fields keep their upper camel case names, the private one included.
#pragma warning disable IDE1006
    /// <summary>The number counted down from, lowered as the count runs.</summary>
    public int StartFrom = 3;

    /// <summary><see cref="StartFrom"/> as it was before the first frame; a restart counts from it.</summary>
    private int StartCount;
#pragma warning restore IDE1006

    /// <summary>Seconds of scaled game time each number, and the start text, stays.</summary>
    public float Delay = 1f;

    /// <summary>Start counting by itself before the first frame.</summary>
    public bool StartAuto = true;

    /// <summary>Shown after the last number; empty for none.</summary>
    public string StartText = "GO!";

    /// <summary>Where the numbers and the start text appear.</summary>
    public Text? CountText;

    /// <summary>At the end, fade the text out (true) or clear it (false).</summary>
    public bool UseFade = true;

    /// <summary>Alpha lost per second of scaled game time while fading.</summary>
    public float FadeSpeed = 1f;

    /// <summary>Plays the sounds; when not set, the audio source on this object.</summary>
    public AudioSource? Source;

    /// <summary>Played with each number.</summary>
    public AudioClip? CountClip;

    /// <summary>Played with the start text.</summary>
    public AudioClip? StartClip;

    /// <summary>
    /// Restarts the count from its first value with the text opaque white, once the previous count
    /// has reached 0 (ignored before); a count still showing its start text or fading ends here.
    /// </summary>
    public void StartManually()
    {
        if (StartFrom != 0)
        {
            return;
        }

        // The old count's fade (running, or still to come after its start text) would go on
        // writing its falling alpha and leave the new count invisible.
        StopAllRoutines();
        CountText!.Color = Color.White;
        StartFrom = StartCount;
        StartRoutine(Countdown(0));
    }

    /// <summary>Builds the counting routine; <paramref name="seconds"/> is not used, the count comes from <see cref="StartFrom"/>.</summary>
    public IEnumerator<Wait> Countdown(int seconds)
    {
        var text = CountText!;
        while (StartFrom >= 1)
        {
            text.Content = StartFrom.ToString(CultureInfo.InvariantCulture);
            Play(CountClip);
            yield return Wait.ForSeconds(Delay);
            StartFrom--;
            if (StartFrom == 0)
            {
                StartVoid();
            }
        }

        if (StartText.Length > 0)
        {
            text.Content = StartText;
            Play(StartClip);
            yield return Wait.ForSeconds(Delay);
        }

        if (UseFade)
        {
            StartRoutine(FadeIt());
        }
        else
        {
            text.Content = string.Empty;
        }
    }

    /// <summary>Builds the fading routine: lowers the text's alpha by frame time × <see cref="FadeSpeed"/> each frame until it is 0 or below.</summary>
    public IEnumerator<Wait> FadeIt() => GraphicFade.FadeOut(CountText!, FadeSpeed);

    protected override void Start()
    {
        StartCount = StartFrom;
        Source ??= GetComponent<AudioSource>();
        if (StartAuto)
        {
            StartRoutine(Countdown(0));
        }
    }

    private void Play(AudioClip? clip)
    {
        var source = Source!;
        source.Clip = clip;
        source.Play();
    }

    private void StartVoid() => World.Log.LogDebug("Start it!");
}
