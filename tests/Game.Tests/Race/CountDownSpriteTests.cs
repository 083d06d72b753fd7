using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Engine.UI;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Race;

public class CountDownSpriteTests
{
    /// <summary>A quarter-second frame: four frames to a second of countdown, sums exact in binary.</summary>
    private const double Frame = 0.25;

    private readonly UiRig _rig = new();
    private readonly Image _image;
    private readonly CountDownSprite _countdown;
    private readonly List<string> _frames = [];
    private int _events;

    public CountDownSpriteTests()
    {
        _image = _rig.AddImage("count image", new Vector2(270f, 480f), new Vector2(128f, 128f));
        var holder = _rig.World.CreateObject("countdown");
        holder.Tag = "Countdown";
        _countdown = holder.AddComponent<CountDownSprite>();
        _countdown.CountFrames = [Picture("a"), Picture("b"), Picture("c")];
        _countdown.StartFrame = Picture("go");
        _countdown.CountImage = _image;
        _countdown.CountdownCompleted += () => _events++;
    }

    [Fact]
    public void Three_pictures_show_a_second_each_from_the_last_then_the_event_the_start_picture_and_a_fade()
    {
        Run(frames: 22);

        // Frame 1 is time 0 of the countdown; the event is raised at 3 s (frame 13) in the step that
        // shows the start picture, the fade begins at 4 s (frame 17) and needs a second from full.
        Assert.Equal(
            [
                "c 1 0", "c 1 0", "c 1 0", "c 1 0",
                "b 1 0", "b 1 0", "b 1 0", "b 1 0",
                "a 1 0", "a 1 0", "a 1 0", "a 1 0",
                "go 1 1", "go 1 1", "go 1 1", "go 1 1",
                "go 0.75 1", "go 0.5 1", "go 0.25 1", "go 0 1",
                "go 0 1", "go 0 1",
            ],
            _frames);
    }

    [Theory]
    [InlineData(true, true, 13)] // no start picture: the fade begins with the event
    [InlineData(true, false, 13)]
    [InlineData(false, false, 17)] // no fade: transparent black in the step after the start picture
    [InlineData(false, true, 17)]
    public void The_end_of_the_count_follows_the_start_picture_and_fade_settings(bool dropStartFrame, bool useFade, int firstEndFrame)
    {
        if (dropStartFrame)
        {
            _countdown.StartFrame = null;
        }

        _countdown.UseFade = useFade;
        Run(frames: firstEndFrame);

        Assert.Equal(13, _frames.FindIndex(f => f.EndsWith(" 1", StringComparison.Ordinal)) + 1);
        Assert.Equal(1f, Alpha(firstEndFrame - 1));
        Assert.Equal(useFade ? 0.75f : 0f, Alpha(firstEndFrame));
        if (!useFade)
        {
            Assert.Equal(Color.Clear, _image.Color);
        }
    }

    [Fact]
    public void Without_count_pictures_the_start_picture_shows_and_fades_and_the_event_never_comes()
    {
        _countdown.CountFrames = [];
        Run(frames: 12);

        Assert.Equal(["go 1 0", "go 1 0", "go 1 0", "go 1 0", "go 0.75 0", "go 0.5 0", "go 0.25 0", "go 0 0"], _frames.Take(8));
        Assert.Equal(0, _events);
    }

    [Fact]
    public void Without_auto_start_nothing_runs_until_the_start_call()
    {
        _countdown.StartAuto = false;
        Run(frames: 8);
        Assert.All(_frames, f => Assert.Equal("- 1 0", f));

        _countdown.StartTheCountdown();
        Run(frames: 12);
        Assert.Equal(1, _events);
        Assert.Equal("go 1 1", _frames[^1]);
    }

    [Fact]
    public void StartManually_does_nothing_during_a_run_and_restarts_from_the_full_count_after_one()
    {
        Run(frames: 6);
        _countdown.StartManually();
        Run(frames: 18);
        Assert.Equal(1, _events);
        Assert.Equal("a 1 0", _frames[11]);
        Assert.Equal("go 1 1", _frames[12]);
        Assert.Equal(0f, _image.Color.A);

        _countdown.StartManually();
        Assert.Equal(Color.White, _image.Color);
        Run(frames: 13);

        // Started between frames 24 and 25, at 6 s: the first picture shows until 7 s (frame 28).
        Assert.Equal(["c 1 1", "c 1 1", "c 1 1", "b 1 1"], _frames.Skip(24).Take(4));
        Assert.Equal("go 1 2", _frames[^1]);
        Assert.Equal(2, _events);
    }

    [Fact]
    public void The_end_of_the_count_and_the_fade_allocate_nothing()
    {
        // The first run makes what the frames need once; a later run's end, in the middle of a
        // race, must not start anything new.
        Run(frames: 22);
        _countdown.StartManually();
        Run(frames: 10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 12; i++)
        {
            _rig.World.Step(Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, _events);
        Assert.Equal(0f, _image.Color.A);
    }

    [Fact]
    public void A_second_start_during_a_run_shares_the_count_raises_the_event_once_and_still_allows_a_restart()
    {
        Run(frames: 2);
        _countdown.StartTheCountdown();
        Run(frames: 20);

        // Each run changes the picture every second, so together they change it about twice as often.
        Assert.Equal(["c 1 0", "c 1 0", "c 1 0", "c 1 0", "b 1 0", "a 1 0", "a 1 0", "a 1 0", "go 1 1"], _frames.Take(9));
        Assert.Equal(1, _events);
        Assert.Equal(0f, _image.Color.A);

        // Once both runs are over the countdown is idle, not under way: a manual restart works.
        _countdown.StartManually();
        Run(frames: 13);
        Assert.Equal(2, _events);
    }

    [Fact]
    public void Deactivating_the_countdown_stops_it_before_the_event()
    {
        Run(frames: 6);
        _countdown.GameObject.SetActive(false);
        Run(frames: 20);
        Assert.Equal(0, _events);
        Assert.Equal("b 1 0", _frames[^1]);
    }

    private static Sprite Picture(string name) => Sprite.Create(name, 4, 4, Color.White);

    private float Alpha(int frame) => float.Parse(_frames[frame - 1].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Steps frames, noting after each the picture shown, the image's opacity and the events so far.</summary>
    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _rig.World.Step(Frame);
            var name = _image.Sprite?.Name ?? "-";
            _frames.Add(FormattableString.Invariant($"{name} {_image.Color.A} {_events}"));
        }
    }
}
