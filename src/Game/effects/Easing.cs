using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Routines;

namespace Keldra.Effects;

/// <summary>
/// Easing curves and a value animation over them. Ten families of curves, each with an ease-in, an
/// ease-out and an ease-in-out variant, all in single precision with the usual default parameters
/// built in; <see cref="Play"/> animates one float over game time through any of them.
/// </summary>
/// <remarks>
/// Every curve takes the time since the animation began (<c>t</c>), the beginning value
/// (<c>b</c>), the change in value (<c>c</c>) and the duration (<c>d</c>, positive, in the unit of
/// <c>t</c>), and returns <c>b</c> at <c>t</c> = 0 and <c>b + c</c> at <c>t</c> = <c>d</c> up to
/// rounding. Elastic and Back leave the range between the two on the way; Bounce touches the end
/// value at the end of each of its first three arcs. The curves read no clock and allocate nothing.
/// </remarks>
public static partial class Easing
{
    // NOTE: single-precision constants, as the curves are computed in single precision.
    private const float HalfPi = 1.5707964f;
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    /// <summary>A curve: time elapsed, beginning value, change in value, duration → the value at that time.</summary>
    public delegate float EasingFunction(float t, float b, float c, float d);

    /// <summary>Receives each frame's eased value and applies it (sets a scale, an alpha, ...).</summary>
    public delegate void EffectMethod(float easingVal);

    /// <summary>
    /// Animates a value from <paramref name="beginningValue"/> by <paramref name="changeInValue"/>
    /// over <paramref name="duration"/> seconds of game time: every frame (the first inside this
    /// call, at elapsed 0) hands <paramref name="effectMethod"/> the curve's value for the time
    /// elapsed since the call, while that time does not exceed the duration. The end value itself
    /// arrives only if a frame falls exactly on the duration; a caller that needs the exact end
    /// state sets it. The routine runs in the frame segment, tied to nothing.
    /// </summary>
    /// <returns>The routine's handle: running until the first frame past the duration.</returns>
    public static RoutineHandle Play(EasingFunction easingFunction, EffectMethod effectMethod, float beginningValue, float changeInValue, float duration)
    {
        var world = World.Ambient;
        var animation = new ValueAnimation(world.Time, duration, effectMethod, easingFunction, beginningValue, changeInValue);
        return world.Timing.Run(Util.ExecuteWhileTrue(animation.IsRunning, animation.Step), Segment.Frame);
    }

    /// <summary>The approximate float comparison the curves use at their ends.</summary>
    private static bool Near(float a, float b) => MathX.Approximately(a, b);

    /// <summary>One animation started by <see cref="Play"/>; set once at the call, only read by its steps.</summary>
    private sealed class ValueAnimation(GameClock clock, float duration, EffectMethod effectMethod, EasingFunction easingFunction, float beginningValue, float changeInValue)
    {
        // NOTE: the start is kept in double precision: the game clock never restarts, and a float
        // start time hours into a session would make the elapsed time jump in steps of milliseconds.
        private readonly double _startTime = clock.TimeAsDouble;

        private float Elapsed => (float)(clock.TimeAsDouble - _startTime);

        public bool IsRunning() => duration >= Elapsed;

        public void Step() => effectMethod(easingFunction(Elapsed, beginningValue, changeInValue, duration));
    }
}
