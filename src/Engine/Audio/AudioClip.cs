namespace TapRally.Engine.Audio;

/// <summary>A mono sound: float samples in [-1, 1] at <see cref="SampleRate"/> samples a second, synthesised in code or loaded from our own files.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip '{name}' needs a positive sample rate, not {sampleRate}");
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; set; }

    /// <summary>The samples; call <see cref="MarkChanged"/> after editing them in place.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Bumped on every change so that uploaded copies can refresh.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}
