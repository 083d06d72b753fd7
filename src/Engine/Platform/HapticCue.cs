namespace TapRally.Engine.Platform;

/// <summary>
/// One haptic pulse as the desktop shows it: its type, when it came in game and real seconds since
/// start-up, and its number (1 for the first pulse), so a renderer can tell a new pulse from the last.
/// </summary>
public readonly record struct HapticCue(HapticType Type, float GameTimeSeconds, float RealTimeSeconds, int Number);
