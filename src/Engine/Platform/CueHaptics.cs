namespace TapRally.Engine.Platform;

/// <summary>
/// Haptics for a desktop, which has no motor: each pulse becomes a <see cref="HapticCue"/> that the
/// renderer shows briefly on screen. The time of a pulse is read from the world being stepped on
/// this thread (0 outside a step).
/// </summary>
public sealed class CueHaptics : IHaptics
{
    /// <summary>How long a cue stays on screen, in real seconds.</summary>
    public const float DefaultShowSeconds = 0.25f;

    private int _count;

    /// <summary>The latest pulse, or null before the first.</summary>
    public HapticCue? Last { get; private set; }

    public void Pulse(HapticType type)
    {
        var clock = World.Current?.Time;
        _count++;
        Last = new HapticCue(type, clock?.Time ?? 0f, clock?.RealTime ?? 0f, _count);
    }

    /// <summary>
    /// The cue to show at <paramref name="realTimeSeconds"/>: the latest pulse while it is at most
    /// <paramref name="showSeconds"/> old. Measured in real time, so a cue fades also while the game
    /// is paused (time scale 0).
    /// </summary>
    public bool TryGetVisible(float realTimeSeconds, out HapticCue cue, float showSeconds = DefaultShowSeconds)
    {
        if (Last is { } last && realTimeSeconds - last.RealTimeSeconds <= showSeconds)
        {
            cue = last;
            return true;
        }

        cue = default;
        return false;
    }
}
