using Microsoft.Extensions.Logging;
using TapRally.Engine;

/// <summary>
/// The stored level counters ("Current Level" and the level display's "current level"): whole
/// numbers from 0 to <see cref="MaxLevel"/>. A hand-edited value outside that range is put back in
/// it when read, with one log line, and an advance stops at the top instead of wrapping round to a
/// negative number.
/// </summary>
public static class LevelCounter
{
    /// <summary>The highest level a counter holds; far beyond any player, far below the 32-bit limit.</summary>
    public const int MaxLevel = 1_000_000_000;

    /// <summary>The counter under <paramref name="key"/>, in range; a value out of range is stored back clamped, with one warning.</summary>
    public static int Read(World world, string key)
    {
        var stored = world.Settings.GetInt(key);
        var level = Math.Clamp(stored, 0, MaxLevel);
        if (level != stored)
        {
            world.Log.LogWarning("stored \"{Key}\" {Stored} is outside 0 to {Max}; using {Level}", key, stored, MaxLevel, level);
            world.Settings.SetInt(key, level);
        }

        return level;
    }

    /// <summary>Adds one to the counter under <paramref name="key"/>, staying in range; returns the new value.</summary>
    public static int Advance(World world, string key)
    {
        var level = Math.Min(Read(world, key), MaxLevel - 1) + 1;
        world.Settings.SetInt(key, level);
        return level;
    }
}
