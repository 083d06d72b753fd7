using System.Globalization;
using TapRally.Engine;

/// <summary>
/// Reports each race to analytics: the game start with the stored "Current Level" as text when
/// enabled, and the game finish with the player's place (counted from 0) when the player's car
/// completes the level.
/// </summary>
/// <remarks>
/// The place is the number of cars in the ranking that finished before the player; a player
/// missing from the ranking is reported in first place. It is not the player's index in the
/// ranking as last sorted: between the moment a car passes the seam of a closed track (its
/// progress starting again near 0) and the lap watch's next sample, that sort can find the
/// player behind every car, and it would report a winner as last.
/// </remarks>
public class OstrelAnalytics : Behaviour
{
    /// <summary>The player's car: set by the scene, or else taken from the object tagged "Player" when the hook is enabled.</summary>
    internal SteerableVehicle? _steerableVehicle;

    protected override void OnEnable()
    {
        _steerableVehicle ??= World.FindWithTag("Player")?.GetComponentInChildren<SteerableVehicle>();
        World.Analytics.GameStarted(World.Settings.GetInt(LevelManager.CurrentLevelKey).ToString(CultureInfo.InvariantCulture));
        _steerableVehicle!.LevelCompleted += OnLevelCompleted;
    }

    private void OnLevelCompleted() => World.Analytics.GameFinished(true, PlayerRankInRace());

    private int PlayerRankInRace()
    {
        var ranking = World.FindObjectOfType<RacePlaceDisplayManager>()?.raceVehicles ?? [];
        if (Array.IndexOf(ranking, _steerableVehicle) < 0)
        {
            return 0;
        }

        // NOTE: the hook subscribed before the car's own completion step, so the player does not
        // count as finished yet; every car that does finished earlier.
        return RaceVehicle.FinishedAhead(_steerableVehicle!, ranking);
    }
}
