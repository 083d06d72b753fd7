using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Routines;

namespace Keldra.UI;

/// <summary>
/// Feeds a progress fraction, <see cref="PlayerValue"/> / <see cref="EndValue"/>, to a
/// <see cref="LevelDisplay"/> at every slow pass until the level is completed; then fills the bar
/// and advances the stored "current level" once.
/// </summary>
/// <remarks>
/// Each enabling starts, one frame later, a progress routine in the slow segment tied to this
/// object: it ends with the object (then without advancing the counter) or at the first slow pass
/// after completion. A subclass subscribes <see cref="OnLevelCompleted"/> to the player's car.
/// </remarks>
public abstract class ProgressCalculatorBase : Behaviour
{
    /// <summary>The stored setting holding the level number shown on screen.</summary>
    public const string ShownLevelKey = "current level";

    /// <summary>The display that receives the progress.</summary>
    public LevelDisplay? levelDisplay;

    /// <summary>Set when the level is completed.</summary>
    internal bool _isLevelCompleted;

    /// <summary>How far the player has come.</summary>
    protected abstract float PlayerValue { get; }

    /// <summary>The value at the end.</summary>
    protected abstract float EndValue { get; }

    /// <summary>Called once when the progress routine begins; the base does nothing.</summary>
    protected virtual void AfterStart()
    {
    }

    protected void OnLevelCompleted() => _isLevelCompleted = true;

    protected override void OnEnable() => Util.ExecuteAfterFrame(StartProgressRoutine);

    private void StartProgressRoutine() => World.Timing.Run(CalculateProgress(), Segment.Slow, tiedTo: GameObject);

    private IEnumerator<Wait> CalculateProgress()
    {
        yield return Wait.NextPass;
        AfterStart();
        while (true)
        {
            if (_isLevelCompleted)
            {
                levelDisplay!.SetProgressBar(1f);
                LevelCounter.Advance(World, ShownLevelKey);
                yield break;
            }

            levelDisplay!.SetProgressBar(PlayerValue / EndValue);
            yield return Wait.NextPass;
        }
    }
}
