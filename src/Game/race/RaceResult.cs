/// <summary>One finished race as the race driver saw it.</summary>
/// <param name="Race">1 for the first race of the run.</param>
/// <param name="Level">The stored "Current Level" the race was built for.</param>
/// <param name="Track">The track's name.</param>
/// <param name="Place">The player's place at the finish, 1 for first.</param>
/// <param name="Cars">Cars in the race, the player included.</param>
/// <param name="RaceSeconds">Game seconds from the end of the countdown to the player's finish.</param>
public sealed record RaceResult(int Race, int Level, string Track, int Place, int Cars, double RaceSeconds);
