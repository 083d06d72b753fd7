namespace TapRally.Engine.Platform;

/// <summary>Haptics that remember every pulse (tests, headless runs).</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticType> _pulses = [];

    public IReadOnlyList<HapticType> Pulses => _pulses;

    public void Pulse(HapticType type) => _pulses.Add(type);
}
