using TapRally.Engine;
using TapRally.Engine.Routines;
using TapRally.Engine.Splines;

namespace Keldra.Tools;

/// <summary>The lap watch: a routine that notices when a car has completed the track.</summary>
public static class SplineLoopTools
{
    /// <summary>Seconds between two samples of the car's progress.</summary>
    public const float SampleSeconds = 0.25f;

    /// <summary>
    /// Builds (does not start) a routine that calls <paramref name="execute"/> exactly once, when the
    /// car carrying <paramref name="projector"/> completes the track, and then ends. Its first step,
    /// inside the start call, chooses the finish rule for its whole life from the stored
    /// "Current Level": in the very first race (0) the car must reach the end of the clip range; in
    /// every later race its progress must fall by more than half the range between two samples, as
    /// it does when a car on a closed track passes the clip end and starts again near 0.
    /// </summary>
    public static IEnumerator<Wait> ExecuteOnSplineLooped(SplineProjector projector, Util.Execute execute)
    {
        if (projector.World.Settings.GetInt("Current Level") == 0)
        {
            // Reached the end: tested at once, then every quarter second.
            while (!MathX.Approximately(1f, (float)projector.ClampedPercent))
            {
                yield return Wait.ForSeconds(SampleSeconds);
            }

            execute();
            yield break;
        }

        // Wrapped round: a fall of more than half the range between two samples.
        while (true)
        {
            var progressPercentLastFrame = projector.ClampedPercent;
            yield return Wait.ForSeconds(SampleSeconds);
            if (progressPercentLastFrame > projector.ClampedPercent + 0.5)
            {
                execute();
                yield break;
            }
        }
    }
}
