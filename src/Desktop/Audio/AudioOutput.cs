using Microsoft.Extensions.Logging;
using Raylib_cs;
using TapRally.Engine;
using TapRally.Engine.Audio;

namespace TapRally.Desktop.Audio;

/// <summary>
/// The sound device: turns the world's play requests into raylib sounds. Each clip is uploaded
/// once per version; a source's own voice is one sound, and one-shots play on aliases of it so
/// they overlap. Without a sound device the game runs silently, after one log line.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private readonly bool _ready;
    private readonly Dictionary<AudioClip, (int Version, Sound Sound)> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, List<Sound>> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, List<Sound>> _aliases = new(ReferenceEqualityComparer.Instance);
    private long _cursor;

    public AudioOutput(ILogger logger)
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            logger.LogInformation("no sound device: the game runs silently");
        }
    }

    /// <summary>Plays what the world asked for since the last call.</summary>
    public void Update(World world)
    {
        var queue = world.Audio;
        if (!_ready)
        {
            _cursor = queue.NextSequence;
            return;
        }

        _cursor = Math.Max(_cursor, queue.OldestSequence);
        for (; _cursor < queue.NextSequence; _cursor++)
        {
            if (queue.TryGet(_cursor, out var request))
            {
                Handle(request);
            }
        }
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        foreach (var aliases in _aliases.Values)
        {
            foreach (var alias in aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }
        }

        foreach (var (_, sound) in _clips.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private void Handle(AudioRequest request)
    {
        if (!_voices.TryGetValue(request.Source, out var voices))
        {
            voices = [];
            _voices[request.Source] = voices;
        }

        if (request.Kind == AudioRequestKind.Stop)
        {
            foreach (var voice in voices)
            {
                Raylib.StopSound(voice);
            }

            return;
        }

        if (request.Clip is null)
        {
            return;
        }

        var sound = SoundOf(request.Clip);
        if (request.Kind == AudioRequestKind.PlayOneShot)
        {
            // An alias shares the samples and plays on its own, over the source's voice; finished
            // aliases are played again rather than made anew.
            sound = AliasOf(request.Clip, sound);
        }
        else
        {
            foreach (var voice in voices)
            {
                Raylib.StopSound(voice);
            }
        }

        Raylib.SetSoundVolume(sound, Math.Clamp(request.Volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Max(request.Pitch, 0.01f));
        Raylib.PlaySound(sound);
        if (!voices.Contains(sound))
        {
            voices.Add(sound);
        }
    }

    private Sound AliasOf(AudioClip clip, Sound sound)
    {
        if (!_aliases.TryGetValue(clip, out var aliases))
        {
            aliases = [];
            _aliases[clip] = aliases;
        }

        foreach (var alias in aliases)
        {
            if (!Raylib.IsSoundPlaying(alias))
            {
                return alias;
            }
        }

        var made = Raylib.LoadSoundAlias(sound);
        aliases.Add(made);
        return made;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cached) && cached.Version == clip.Version)
        {
            return cached.Sound;
        }

        if (_clips.ContainsKey(clip))
        {
            Raylib.UnloadSound(cached.Sound);
        }

        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }

        Sound sound;
        fixed (short* data = pcm)
        {
            // NOTE: the count is of frames (one sample per channel); raylib copies the data, so the
            // managed buffer is never handed to UnloadWave.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _clips[clip] = (clip.Version, sound);
        return sound;
    }
}
