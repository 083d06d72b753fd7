/*
 * Appends starts and finishes to two separate lists, each in call order, so how the two kinds
 * interleaved is not kept.
 */
namespace TapRally.Engine.Platform;

/// <summary>Analytics that remember every call (tests, headless runs).</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<string> _started = [];
    private readonly List<(bool LevelCompleted, int Score, IReadOnlyDictionary<string, object>? EventProperties)> _finished = [];

    public IReadOnlyList<string> Started => _started;

    public IReadOnlyList<(bool LevelCompleted, int Score, IReadOnlyDictionary<string, object>? EventProperties)> Finished => _finished;

    public void GameStarted(string level) => _started.Add(level);

    /// <summary>
    /// Stores the dictionary by reference, so later changes by the caller show in the recorded
    /// entry.
    /// </summary>
    public void GameFinished(bool levelCompleted, int score, IReadOnlyDictionary<string, object>? eventProperties = null) =>
        _finished.Add((levelCompleted, score, eventProperties));
}
