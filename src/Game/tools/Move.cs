using TapRally.Engine;

namespace Keldra.Effects;

/// <summary>Constant-speed moves of a value, advanced once per frame.</summary>
public static class Move
{
    /// <summary>
    /// Called once per frame, moves <paramref name="current"/> from <paramref name="start"/> toward
    /// <paramref name="target"/> at the speed that covers the whole distance in
    /// <paramref name="duration"/> seconds of scaled game time, and stops exactly on the target.
    /// </summary>
    /// <remarks>A zero duration reaches the target at once, also in a paused frame or when the ends are equal (where the speed would be 0 / 0).</remarks>
    public static float MoveTowardsByTime(int start, float current, int target, float duration)
    {
        if (duration == 0f)
        {
            return target;
        }

        // NOTE: the distance is an integer, taken before the division.
        var distance = Math.Abs(target - start);
        var step = World.Ambient.Time.DeltaTime / (duration / distance);
        if (MathF.Abs(target - current) <= step)
        {
            return target;
        }

        return current + ((target - current >= 0f ? 1f : -1f) * step);
    }
}
