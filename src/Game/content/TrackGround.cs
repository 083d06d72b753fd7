namespace TapRally.Game.Content;

/// <summary>What lies beneath a track, around the road: its look, and what a car that leaves the road lands on.</summary>
public enum TrackGround
{
    /// <summary>A meadow (material "grass").</summary>
    Grass,

    /// <summary>Desert or beach (material "sand").</summary>
    Sand,

    /// <summary>Open water ("%water"), with a safety floor a little below its surface that cars land on.</summary>
    Water,
}
