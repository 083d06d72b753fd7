namespace TapRally.Engine.Platform;

/// <summary>The three one-shot pulses the game gives; there is no plain-vibration fallback.</summary>
public enum HapticType
{
    Success,
    MediumImpact,
    Warning,
}

/// <summary>Gives one-shot haptic pulses.</summary>
public interface IHaptics
{
    void Pulse(HapticType type);
}
