/*
 * Checks how an AudioSource turns calls into numbered requests on world.Audio, and how long it
 * reports itself as playing. Each test builds its own world, drives one source and steps frames
 * where time matters. The requests are then compared as a list, which the Requests helper reads
 * from OldestSequence up to NextSequence.
 */
using TapRally.Engine.Audio;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void Play_requests_are_queued_in_order_and_playing_lasts_the_clips_length_in_real_time()
    {
        var world = TestWorld.Create();
        // 22050 samples at 44100 per second last 0.5 s, so the source must still play after 29
        // frames and be silent after 31.
        var tick = new AudioClip("tick", new float[22050], 44100);
        var go = new AudioClip("go", new float[4410], 44100);
        var source = world.CreateObject("countdown").AddComponent<AudioSource>();
        source.Clip = tick;
        source.Volume = 0.5f;

        source.Play();
        // The one-shot's volume is multiplied by the source's: 0.5 * 0.5 gives the 0.25 expected
        // below.
        source.PlayOneShot(go, 0.5f);
        Assert.True(source.IsPlaying);

        // Sound runs on real time: a paused game does not hold it.
        world.Time.TimeScale = 0f;
        world.Step(frames: 29);
        Assert.True(source.IsPlaying);
        world.Step(frames: 2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        world.Step(frames: 90);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        // Four requests only: the first clip running out by itself queues no Stop, while the
        // explicit call does.
        Assert.Equal(
            [
                (AudioRequestKind.Play, tick, 0.5f, false),
                (AudioRequestKind.PlayOneShot, go, 0.25f, false),
                (AudioRequestKind.Play, tick, 0.5f, true),
                (AudioRequestKind.Stop, tick, 0.5f, true),
            ],
            Requests(world).Select(r => (r.Kind, r.Clip, r.Volume, r.Loop)));
        Assert.All(Requests(world), r => Assert.Same(source, r.Source));
    }

    [Fact]
    public void Without_a_clip_play_does_nothing_and_a_reader_that_falls_behind_loses_only_the_oldest()
    {
        var world = TestWorld.Create();
        var source = world.CreateObject("horn").AddComponent<AudioSource>();
        source.Play();
        Assert.Equal(0, world.Audio.NextSequence);
        Assert.False(source.IsPlaying);

        var beep = new AudioClip("beep", [0f, 0.5f], 8000);
        // Numbers run from 0 to Capacity + 2, so 0, 1 and 2 are pushed out and 3 is the oldest
        // left. This relies on the clipless Play above having used no number.
        for (var i = 0; i < world.Audio.Capacity + 3; i++)
        {
            source.PlayOneShot(beep);
        }

        Assert.False(world.Audio.TryGet(2, out _));
        Assert.True(world.Audio.TryGet(3, out var oldest));
        Assert.Equal(3, oldest.Sequence);
        Assert.Equal(world.Audio.Capacity, Requests(world).Count);
    }

    [Fact]
    public void Disabling_a_source_stops_it()
    {
        var world = TestWorld.Create();
        var source = world.CreateObject("engine").AddComponent<AudioSource>();
        source.Clip = new AudioClip("hum", new float[8000], 8000);
        source.Loop = true;
        source.Play();

        source.GameObject.SetActive(false);

        Assert.False(source.IsPlaying);
        Assert.Equal(AudioRequestKind.Stop, Requests(world)[^1].Kind);
    }

    private static List<AudioRequest> Requests(World world)
    {
        var requests = new List<AudioRequest>();
        for (var s = world.Audio.OldestSequence; s < world.Audio.NextSequence; s++)
        {
            Assert.True(world.Audio.TryGet(s, out var request));
            requests.Add(request);
        }

        return requests;
    }
}
