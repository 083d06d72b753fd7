using Raylib_cs;
using TapRally.Engine.Platform;
using EngineColor = TapRally.Engine.Color;

namespace TapRally.Desktop.Rendering;

/// <summary>
/// A desktop has no vibration motor, so each haptic pulse shows as a thin coloured frame round
/// the window that fades within a quarter of a second: green for success, amber for a medium
/// impact, red for a warning. It sits at the very edge, clear of the race and the wheel.
/// </summary>
internal static class HapticCueView
{
    /// <summary>Frame thickness in pixels on a screen whose short side is 540; it scales with the screen.</summary>
    public const float ThicknessAtReference = 7f;

    /// <summary>The colour of a pulse type at full strength.</summary>
    public static EngineColor ColorOf(HapticType type) => type switch
    {
        HapticType.Success => EngineColor.FromBytes(70, 220, 110),
        HapticType.MediumImpact => EngineColor.FromBytes(255, 190, 40),
        HapticType.Warning => EngineColor.FromBytes(240, 60, 50),
        _ => EngineColor.White,
    };

    /// <summary>The frame to draw at <paramref name="realTimeSeconds"/> (the world's real clock): colour with its fading opacity; false when no pulse is showing.</summary>
    public static bool TryGetFrame(CueHaptics haptics, float realTimeSeconds, out EngineColor color)
    {
        if (!haptics.TryGetVisible(realTimeSeconds, out var cue))
        {
            color = default;
            return false;
        }

        var age = Math.Max(0f, realTimeSeconds - cue.RealTimeSeconds);
        var strength = 1f - (age / CueHaptics.DefaultShowSeconds);
        color = ColorOf(cue.Type).WithAlpha(Math.Clamp(strength, 0f, 1f));
        return color.A > 0f;
    }

    /// <summary>Draws the frame of the pulse showing now, if any, over everything else.</summary>
    public static void Draw(CueHaptics haptics, float realTimeSeconds, int width, int height)
    {
        if (!TryGetFrame(haptics, realTimeSeconds, out var color))
        {
            return;
        }

        var thickness = Math.Max(2, (int)MathF.Round(ThicknessAtReference * Math.Min(width, height) / 540f));
        var c = color.ToRaylib();
        Raylib.DrawRectangle(0, 0, width, thickness, c);
        Raylib.DrawRectangle(0, height - thickness, width, thickness, c);
        Raylib.DrawRectangle(0, thickness, thickness, height - (2 * thickness), c);
        Raylib.DrawRectangle(width - thickness, thickness, thickness, height - (2 * thickness), c);
    }
}
