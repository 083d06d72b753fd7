namespace TapRally.Engine.Audio;

/// <summary>
/// The world's play requests, numbered in the order they were made. The desktop's sound layer
/// keeps its own cursor and reads every request from it to <see cref="NextSequence"/> after each
/// frame; headless, nobody reads and the queue simply records. Requests are kept in a ring of
/// fixed capacity, so recording allocates nothing; a reader that falls more than
/// <see cref="Capacity"/> requests behind loses the oldest.
/// </summary>
public sealed class AudioQueue
{
    private readonly AudioRequest[] _ring;

    internal AudioQueue(int capacity = 256)
    {
        _ring = new AudioRequest[capacity];
    }

    public int Capacity => _ring.Length;

    /// <summary>The sequence number the next request will get (the count of requests ever made).</summary>
    public long NextSequence { get; private set; }

    /// <summary>The oldest sequence number still held.</summary>
    public long OldestSequence => Math.Max(0, NextSequence - _ring.Length);

    /// <summary>The request numbered <paramref name="sequence"/>, if it is still held.</summary>
    public bool TryGet(long sequence, out AudioRequest request)
    {
        if (sequence < OldestSequence || sequence >= NextSequence)
        {
            request = default;
            return false;
        }

        request = _ring[sequence % _ring.Length];
        return true;
    }

    internal void Add(AudioRequestKind kind, AudioSource source, AudioClip? clip, float volume)
    {
        var sequence = NextSequence++;
        _ring[sequence % _ring.Length] = new AudioRequest(sequence, kind, source, clip, volume, source.Pitch, source.Loop);
    }
}
