using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Routines;

namespace Keldra.Effects;

/// <summary>
/// Pops a scene object into view (from nothing, overshooting to 1.25 and settling at 1) or out of
/// view (a brief swell, then nothing) by writing its uniform local scale along a sine pulse.
/// </summary>
/// <remarks>
/// Every pulse runs under the one tag <see cref="PulseTag"/>, so the whole game has at most one
/// pulse at a time: a new one cancels the running one wherever it is, leaving that target at the
/// scale of its last step. A pulse writes the exact resting scale (1 after a pop-up, 0 after a
/// pop-down) at its first step at or after its duration and ends; its target must stay alive until
/// then, as the routine is tied to nothing.
/// </remarks>
public static class PopupTool
{
    /// <summary>The tag every pulse routine runs under.</summary>
    public const string PulseTag = "pulse scaling";

    /// <summary>A pulse shape: the scale factor now for a pulse that began at game time <paramref name="timeOffset"/> at <paramref name="speed"/> radians per second.</summary>
    public delegate float PulseValue(float timeOffset, float speed);

    private static readonly PulseValue PopupValue = Pulse.Popup;
    private static readonly PulseValue PopdownValue = Pulse.Popdown;

    /// <summary>Pops <paramref name="t"/> up; <paramref name="speed"/> (positive) is the pulse's phase rate, 5 for 0.45 s.</summary>
    public static void PlayPopup(Transform t, float speed) => Play(t, speed, PopupValue, restingValue: 1f);

    /// <summary>Pops <paramref name="t"/> down; <paramref name="speed"/> (positive) is the pulse's phase rate, 5 for 0.45 s.</summary>
    public static void PlayPopdown(Transform t, float speed) => Play(t, speed, PopdownValue, restingValue: 0f);

    private static void Play(Transform t, float speed, PulseValue pulseValue, float restingValue)
    {
        var timing = World.Ambient.Timing;
        timing.KillRoutines(PulseTag);
        var timeOffset = World.Ambient.Time.Time;
        timing.Run(PulseScaling(t, timeOffset, speed, pulseValue, restingValue), Segment.Frame, tag: PulseTag);
    }

    private static IEnumerator<Wait> PulseScaling(Transform t, float timeOffset, float speed, PulseValue pulseValue, float restingValue)
    {
        var pulseDuration = Pulse.EndPhase / speed;
        while (Pulse.Elapsed(timeOffset) < pulseDuration)
        {
            var v = pulseValue(timeOffset, speed);
            t.LocalScale = new Vector3(v);
            yield return Wait.NextPass;
        }

        t.LocalScale = new Vector3(restingValue);
    }
}
