/// <summary>Who starts each race and goes on to the next: the <see cref="RaceDriver"/> itself with its autopilot at the wheel, or the player with taps.</summary>
public enum RaceDriverMode
{
    /// <summary>The driver starts each countdown, the autopilot steers, and the next level loads a pause after the finish.</summary>
    Autopilot,

    /// <summary>The player steers; a tap off the steering wheel starts the countdown, and another after the finish loads the next level.</summary>
    Taps,
}
