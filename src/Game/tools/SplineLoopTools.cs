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
    /// it does when a car on a closed track passes the clip end and starts again near 0, or reach
    /// the end from a sample in the second half of the range.
    /// </summary>
    /// <remarks>
    /// Past the clip end the progress stays at 1 until the car is nearer the clip start than the
    /// end, halfway through the stretch from the finish round to the start; only then does it fall.
    /// On a long lap that stretch is long (3 % of 2.5 km is 75 m), and a car that stops or turns
    /// back after the finish line (the bots and the autopilot aim ahead of their projection, which
    /// stays on the line) would never complete. So a later race also completes when the progress
    /// arrives at the end, as the first race does; arriving from the second half of the range tells
    /// a car that drove the lap from one that backed over the start, and a car that merely stands at
    /// the end does not arrive.
    /// </remarks>
    /// <param name="projector">The car's projector.</param>
    /// <param name="execute">Called once, at the completion.</param>
    /// <param name="lap">
    /// When given, sampled at every test, and every rule counts only once the car has driven its
    /// lap (<see cref="LapProgress.HasDrivenTheLap"/>): a car whose nearest track point reaches the
    /// end, or falls back over the seam, because it cut across the infield or backed over the line
    /// has not completed the track.
    /// </param>
    public static IEnumerator<Wait> ExecuteOnSplineLooped(SplineProjector projector, Util.Execute execute, LapProgress? lap = null)
    {
        if (projector.World.Settings.GetInt("Current Level") == 0)
        {
            // Reached the end: tested at once, then every quarter second.
            // NOTE: the lap is sampled at every test, whatever the progress.
            while (!(HasDriven(lap) & AtEnd(projector.ClampedPercent)))
            {
                yield return Wait.ForSeconds(SampleSeconds);
            }

            execute();
            yield break;
        }

        // Wrapped round: a fall of more than half the range between two samples, or an arrival at
        // the end from the second half of the range.
        while (true)
        {
            var progressPercentLastFrame = projector.ClampedPercent;
            yield return Wait.ForSeconds(SampleSeconds);
            var progress = projector.ClampedPercent;
            var wrapped = progressPercentLastFrame > progress + 0.5 || (progressPercentLastFrame >= 0.5 && !AtEnd(progressPercentLastFrame) && AtEnd(progress));
            if (HasDriven(lap) & wrapped)
            {
                execute();
                yield break;
            }
        }
    }

    /// <summary>Samples <paramref name="lap"/> and tells whether the car has driven it (true without one).</summary>
    private static bool HasDriven(LapProgress? lap)
    {
        if (lap is null)
        {
            return true;
        }

        lap.Sample();
        return lap.HasDrivenTheLap;
    }

    /// <summary>The progress is at the end of the clip range: approximately 1 in single precision.</summary>
    private static bool AtEnd(double progress) => MathX.Approximately(1f, (float)progress);
}
