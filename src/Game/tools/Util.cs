using TapRally.Engine;
using TapRally.Engine.Routines;

namespace Keldra.Tools;

/// <summary>
/// Small routine builders: each wraps callbacks into a routine for the routine scheduler, to run an
/// action after a delay, once a condition holds, on every pass while a condition holds, repeatedly
/// with a changing delay, on the next frame, or on every pass while its owner is enabled.
/// </summary>
/// <remarks>
/// The helpers that return a routine only build it: none of its callbacks runs until it is started
/// with the scheduler, whose start call runs its first step. <see cref="ExecuteAfterFrame"/> and
/// <see cref="UpdateWhileTrue"/> start their own routine, untied, in the frame segment of the world
/// being stepped on this thread. The helpers check only their optional arguments; an exception from
/// a callback goes to the scheduler, which ends that routine.
/// </remarks>
public static class Util
{
    /// <summary>The callback of the helpers: no arguments, no result; one value may hold several calls, run in order.</summary>
    public delegate void Execute();

    /// <summary>
    /// At every step, the first included: if <paramref name="doExecute"/> holds, calls
    /// <paramref name="executeWhileTrue"/> and resumes at the next pass; otherwise calls
    /// <paramref name="executeOnCompletion"/> (when given) and ends.
    /// </summary>
    public static IEnumerator<Wait> ExecuteWhileTrue(Func<bool> doExecute, Execute executeWhileTrue, Execute? executeOnCompletion = null)
    {
        while (doExecute())
        {
            executeWhileTrue();
            yield return Wait.NextPass;
        }

        executeOnCompletion?.Invoke();
    }

    /// <summary>Waits until <paramref name="evaluatorFunc"/> holds (at once if it already does), then calls <paramref name="execute"/> once.</summary>
    public static IEnumerator<Wait> ExecuteOnceTrue(Func<bool> evaluatorFunc, Execute execute)
    {
        yield return Wait.Until(evaluatorFunc);
        execute();
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds on the segment's clock, then calls
    /// <paramref name="execute"/> once; never inside the start call, even for a delay of 0 or less.
    /// </summary>
    public static IEnumerator<Wait> ExecuteAfterDelay(float delay, Execute execute)
    {
        yield return Wait.ForSeconds(delay);
        execute();
    }

    /// <summary>
    /// While <paramref name="doRun"/> holds at the top of a cycle: calls <paramref name="execute"/>
    /// before the wait when <paramref name="executeBeforeDelay"/> is set, waits the seconds that
    /// <paramref name="delay"/> gives for this cycle, and calls <paramref name="execute"/> after the
    /// wait otherwise (without asking <paramref name="doRun"/> again).
    /// </summary>
    public static IEnumerator<Wait> RepeatingDelay(Execute execute, Func<float> delay, Func<bool> doRun, bool executeBeforeDelay)
    {
        while (doRun())
        {
            if (executeBeforeDelay)
            {
                execute();
            }

            yield return Wait.ForSeconds(delay());
            if (!executeBeforeDelay)
            {
                execute();
            }
        }
    }

    /// <summary>
    /// Calls <paramref name="execute"/> once in the frame pass of the next frame (never in the frame
    /// of the call); several calls in one frame run in the order of the calls. The routine is untied
    /// and its handle is not returned.
    /// </summary>
    public static void ExecuteAfterFrame(Execute execute)
    {
        World.Ambient.Timing.Run(WaitThenRun(execute), Segment.Frame);

        static IEnumerator<Wait> WaitThenRun(Execute execute)
        {
            yield return Wait.NextPass;
            execute();
        }
    }

    /// <summary>
    /// Starts <see cref="ExecuteWhileTrue"/> with the same arguments in the frame segment, untied; its
    /// first step runs inside this call.
    /// </summary>
    public static void UpdateWhileTrue(Func<bool> doExecute, Execute execute, Execute? executeOnCompletion = null) =>
        World.Ambient.Timing.Run(ExecuteWhileTrue(doExecute, execute, executeOnCompletion), Segment.Frame);

#pragma warning disable IDE1006 // The game's own name for this helper keeps its leading underscore.
    /// <summary>
    /// From the pass after the start, calls <paramref name="func"/> once per pass while
    /// <paramref name="scr"/> is enabled and its object active, skipping (without ending) while not;
    /// ends once the owner or its object is destroyed.
    /// </summary>
    public static IEnumerator<Wait> _EmulateUpdate(Action func, Behaviour scr)
#pragma warning restore IDE1006
    {
        yield return Wait.NextPass;
        while (!IsGone(scr))
        {
            if (scr.IsActiveAndEnabled)
            {
                func();
            }

            yield return Wait.NextPass;
        }
    }

    /// <summary>
    /// From the pass after the start, at every pass: while <paramref name="script"/>'s object exists
    /// and <paramref name="doExecute"/> (when given) holds, calls <paramref name="execute"/> if the
    /// owner is enabled and its object active; otherwise calls <paramref name="executeOnCompletion"/>
    /// (when given) and ends.
    /// </summary>
    public static IEnumerator<Wait> Update(Action execute, Behaviour script, Func<bool>? doExecute = null, Action? executeOnCompletion = null)
    {
        yield return Wait.NextPass;
        while (!IsGone(script) && (doExecute is null || doExecute()))
        {
            if (script.IsActiveAndEnabled)
            {
                execute();
            }

            yield return Wait.NextPass;
        }

        executeOnCompletion?.Invoke();
    }

    /// <summary>
    /// <see cref="Update"/> without a completion: from the pass after the start, calls
    /// <paramref name="execute"/> at every pass while the owner is enabled and active, and ends
    /// silently at the first pass that finds <paramref name="doExecute"/> (when given) false or the
    /// owner's object gone.
    /// </summary>
    public static IEnumerator<Wait> UpdateWhenTrue(Action execute, Behaviour script, Func<bool>? doExecute = null)
    {
        yield return Wait.NextPass;
        while (!IsGone(script) && (doExecute is null || doExecute()))
        {
            if (script.IsActiveAndEnabled)
            {
                execute();
            }

            yield return Wait.NextPass;
        }
    }

    /// <summary>The owner's scene object no longer exists (or the owner itself was destroyed).</summary>
    private static bool IsGone(Behaviour owner) => owner.IsDestroyed || owner.GameObject.IsDestroyed;
}
