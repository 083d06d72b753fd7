using TapRally.Engine.Audio;

namespace TapRally.Game.Content;

/// <summary>The game's sounds, synthesised in code: the count tick and the start sound.</summary>
public static class Sounds
{
    public const int SampleRate = 22050;

    /// <summary>A short bright blip for each count picture: 0.12 s at 880 Hz with a fast decay.</summary>
    public static AudioClip CountTick() => new("count tick", Tone(0.12f, 880f, 0f, 28f, 0.55f), SampleRate);

    /// <summary>The start sound: 0.5 s rising from 1046 Hz to 1568 Hz with a slower decay.</summary>
    public static AudioClip Start() => new("start", Tone(0.5f, 1046f, 1568f, 5f, 0.6f), SampleRate);

    private static float[] Tone(float seconds, float fromHz, float toHz, float decayPerSecond, float volume)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new float[count];
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var hz = toHz > 0f ? fromHz + ((toHz - fromHz) * Math.Min(1f, t / (seconds * 0.3f))) : fromHz;
            phase += 2.0 * Math.PI * hz / SampleRate;

            // A little attack avoids a click; the square-ish partial gives it bite.
            var envelope = Math.Min(1f, t * 400f) * MathF.Exp(-decayPerSecond * t);
            var wave = (float)(Math.Sin(phase) + (0.25 * Math.Sin(3 * phase)));
            samples[i] = Math.Clamp(wave * envelope * volume, -1f, 1f);
        }

        return samples;
    }
}
