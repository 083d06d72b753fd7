namespace TapRally.Engine.Audio;

/// <summary>
/// Plays clips for its object. Play, one-shot and stop calls become requests in the world's
/// <see cref="AudioQueue"/>, which the desktop's sound layer turns into sound. Whether the source
/// is playing is kept here, in real time, so that game code and tests read the same answer with
/// or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private bool _playing;
    private double _startedAt;

    public AudioClip? Clip { get; set; }

    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed; 1 is normal, 2 an octave higher and twice as fast.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The source's own voice is playing: from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping clip has run out.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip is null)
            {
                return false;
            }

            if (Loop)
            {
                return true;
            }

            var played = (World.Time.RealTimeAsDouble - _startedAt) * Math.Max(Pitch, 0f);
            return played < Clip.Length;
        }
    }

    /// <summary>Seconds into the clip of the source's own voice (0 when not playing).</summary>
    public float PlaybackTime
    {
        get
        {
            if (!IsPlaying)
            {
                return 0f;
            }

            var played = (World.Time.RealTimeAsDouble - _startedAt) * Math.Max(Pitch, 0f);
            return (float)(Loop && Clip!.Length > 0f ? played % Clip.Length : played);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what the source's own voice played; nothing without a clip.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        _playing = true;
        _startedAt = World.Time.RealTimeAsDouble;
        World.Audio.Add(AudioRequestKind.Play, this, Clip, Volume);
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>, over the source's own voice.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        World.Audio.Add(AudioRequestKind.PlayOneShot, this, clip, Volume * volumeScale);
    }

    /// <summary>Stops everything the source plays, its one-shots included.</summary>
    public void Stop()
    {
        _playing = false;
        World.Audio.Add(AudioRequestKind.Stop, this, Clip, Volume);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
