namespace TapRally.Engine.Audio;

/// <summary>
/// One thing game code asked a source to do. <see cref="Volume"/>, <see cref="Pitch"/> and
/// <see cref="Loop"/> are the source's values at the time of the request (times the one-shot's
/// volume scale); a voice that is playing follows its source's later volume and pitch.
/// </summary>
public readonly record struct AudioRequest(
    long Sequence,
    AudioRequestKind Kind,
    AudioSource Source,
    AudioClip? Clip,
    float Volume,
    float Pitch,
    bool Loop);
