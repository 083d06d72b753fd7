using TapRally.Engine;

namespace Keldra.Effects;

/// <summary>
/// The two pulse shapes of <see cref="PopupTool"/>: scale factors along a short sine, read from the
/// game clock. A pulse that began at game time <c>timeOffset</c> and runs at <c>speed</c> radians
/// of phase per second lasts 2.25 radians of phase (0.45 s at speed 5).
/// </summary>
public sealed class Pulse : Behaviour
{
    /// <summary>Phase, in radians, at which every pulse is over.</summary>
    internal const float EndPhase = 2.25f;

    /// <summary>Grows from 0 to a peak of 1.25 at phase π/2, falls to about 0.973 at phase 2.25, then rests at 1.</summary>
    public static float Popup(float timeOffset, float speed)
    {
        var x = Phase(timeOffset, speed);
        if (x * 1.25f / 1.5f > 1.875f)
        {
            return 1f;
        }

        return 1.25f * MathF.Sin(x);
    }

    /// <summary>Starts at about 1.186, swells to 1.25, reaches 0 at phase π − 1.25 (about 1.892) and rests at 0.</summary>
    public static float Popdown(float timeOffset, float speed)
    {
        var elapsed = Elapsed(timeOffset);
        var a = 1.25f * MathF.Sin(((1.25f / speed) + elapsed) * speed);
        if (a <= 0f)
        {
            return 0f;
        }

        if (elapsed * speed * 1.25f / 1.5f > 1.875f)
        {
            return 0f;
        }

        return a;
    }

    /// <summary>Game seconds since <paramref name="timeOffset"/> on the clock of the world being stepped.</summary>
    internal static float Elapsed(float timeOffset) => (float)(World.Ambient.Time.TimeAsDouble - timeOffset);

    private static float Phase(float timeOffset, float speed) => Elapsed(timeOffset) * speed;
}
