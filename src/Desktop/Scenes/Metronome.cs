using TapRally.Engine;
using TapRally.Engine.Audio;

namespace TapRally.Desktop.Scenes;

/// <summary>Plays its source's clip once a second and the start sound every fourth (the gallery's sound check).</summary>
internal sealed class Metronome : Behaviour
{
    private int _beats;
    private float _next = 1f;

    public AudioClip? StartSound { get; set; }

    protected internal override void Update()
    {
        if (World.Time.Time < _next || GetComponent<AudioSource>() is not { } source)
        {
            return;
        }

        _next += 1f;
        _beats++;
        if (_beats % 4 == 0 && StartSound is not null)
        {
            source.PlayOneShot(StartSound);
        }
        else
        {
            source.Play();
        }
    }
}
