namespace TapRally.Engine.Platform;

/// <summary>The game's two analytics calls.</summary>
public interface IAnalytics
{
    /// <summary>A race started; <paramref name="level"/> is the level number as decimal text.</summary>
    void GameStarted(string level);

    /// <summary>A race finished with the player's score; <paramref name="eventProperties"/> may be missing.</summary>
    void GameFinished(bool levelCompleted, int score, IReadOnlyDictionary<string, object>? eventProperties = null);
}
