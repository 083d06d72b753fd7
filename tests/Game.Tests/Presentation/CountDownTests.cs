/*
 * Checks the countdown's text, fade, sounds and log line frame by frame. Run steps the world in
 * quarter-second frames and appends one line per frame to _frames, holding text, alpha and clip,
 * which the tests compare with a written trace. The constructor wires up the component but does
 * not step, so a test can still change StartFrom, Delay and the like before the count begins. Both
 * _frames and _heard carry over between calls to Run, so a trace can be built in stages around a
 * restart.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using TapRally.Engine;
using TapRally.Engine.Audio;
using TapRally.Engine.UI;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Presentation;

public class CountDownTests
{
    /// <summary>A quarter-second frame: four frames to a second of countdown, sums exact in binary.</summary>
    private const double Frame = 0.25;

    /// <summary>
    /// Handed to the world in the constructor, so that StartLines can count what the countdown
    /// logs.
    /// </summary>
    private readonly RecordingLoggerFactory _log = new();
    private readonly UiRig _rig;
    private readonly Text _text;
    private readonly CountDown _countdown;
    private readonly AudioClip _tick = new("tick", new float[10], 1000);
    private readonly AudioClip _go = new("go", new float[10], 1000);
    private readonly List<string> _frames = [];
    /// <summary>
    /// Sequence number of the first audio request not yet examined. It outlives a call to Run, so a
    /// sound is credited to one frame only.
    /// </summary>
    private long _heard;

    public CountDownTests()
    {
        _rig = new UiRig(new WorldOptions { LoggerFactory = _log });
        var world = _rig.World;
        _text = world.CreateUiObject("count text", _rig.Canvas.Transform).AddComponent<Text>();
        var holder = world.CreateObject("countdown");
        // On the same object as the countdown, which plays through it while no other Source is
        // set.
        holder.AddComponent<AudioSource>();
        _countdown = holder.AddComponent<CountDown>();
        _countdown.CountText = _text;
        _countdown.CountClip = _tick;
        _countdown.StartClip = _go;
    }

    private int StartLines => _log.Entries.Count(e => e is (LogLevel.Debug, "Start it!"));

    [Fact]
    public void The_defaults_count_three_two_one_with_ticks_then_go_with_its_sound_then_fade()
    {
        // Three numbers of 4 frames, 4 frames of opaque start text and 4 of fade make 20; the last
        // 2 show that the alpha stays at 0.
        Run(frames: 22);

        // Each frame: the text, its alpha, and the clip started in it (- for none).
        Assert.Equal(
            [
                "3 1 tick", "3 1 -", "3 1 -", "3 1 -",
                "2 1 tick", "2 1 -", "2 1 -", "2 1 -",
                "1 1 tick", "1 1 -", "1 1 -", "1 1 -",
                "GO! 1 go", "GO! 1 -", "GO! 1 -", "GO! 1 -",
                "GO! 0.75 -", "GO! 0.5 -", "GO! 0.25 -", "GO! 0 -",
                "GO! 0 -", "GO! 0 -",
            ],
            _frames);
        Assert.Equal(1, StartLines);
        // The count runs in StartFrom itself, which is therefore used up by the end.
        Assert.Equal(0, _countdown.StartFrom);
    }

    [Fact]
    public void The_log_line_comes_when_the_count_reaches_zero_just_before_the_start_text()
    {
        // Three numbers at four frames each: the twelfth frame is the last to show 1.
        Run(frames: 12);
        Assert.Equal(0, StartLines);

        Run(frames: 1);
        Assert.Equal(1, StartLines);
        Assert.Equal("GO!", _text.Content);
    }

    [Fact]
    public void From_zero_the_start_text_and_its_sound_come_at_once_with_no_numbers_and_no_log_line()
    {
        _countdown.StartFrom = 0;
        Run(frames: 9);

        Assert.Equal(["GO! 1 go", "GO! 1 -", "GO! 1 -", "GO! 1 -", "GO! 0.75 -"], _frames.Take(5));
        Assert.Equal(0, StartLines);
    }

    [Fact]
    public void Without_a_start_text_the_last_number_fades_straight_away_with_no_start_sound()
    {
        _countdown.StartFrom = 1;
        _countdown.StartText = string.Empty;
        Run(frames: 6);

        Assert.Equal(["1 1 tick", "1 1 -", "1 1 -", "1 1 -", "1 0.75 -", "1 0.5 -"], _frames);
        // The log line belongs to the count reaching zero, so it comes even when there is no start
        // text to show.
        Assert.Equal(1, StartLines);
    }

    [Fact]
    public void Without_the_fade_the_text_is_cleared_one_delay_after_the_start_text_appeared()
    {
        _countdown.UseFade = false;
        _countdown.StartFrom = 1;
        _countdown.Delay = 0.5f;
        Run(frames: 5);

        // A delay of 0.5 s is two frames, for the number and the start text alike. The last entry
        // begins with a space because the text is empty; its alpha is still 1.
        Assert.Equal(["1 1 tick", "1 1 -", "GO! 1 go", "GO! 1 -", " 1 -"], _frames);
    }

    [Fact]
    public void StartManually_is_ignored_during_a_count_and_restarts_from_the_first_value_opaque_white_after_it()
    {
        _countdown.StartFrom = 2;
        Run(frames: 3);
        _countdown.StartManually();
        // 3 + 13 = 16 frames is the whole count from 2: two numbers, the start text and the fade,
        // 4 frames each. The ignored call must not shift that schedule.
        Run(frames: 13);
        Assert.Equal(["2 1 tick", "2 1 -", "2 1 -", "2 1 -", "1 1 tick"], _frames.Take(5));
        Assert.Equal(0f, _text.Color.A);

        _countdown.StartManually();
        // The colour is reset inside the call, before another frame runs.
        Assert.Equal(Color.White, _text.Color);
        Run(frames: 2);

        Assert.Equal(["2 1 tick", "2 1 -"], _frames.Skip(16));
        Assert.Equal(1, StartLines);
    }

    /// <summary>
    /// After 6 frames the start text is still opaque; after 9 its first fade step has run and the
    /// alpha is 0.75.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(9)]
    public void A_restart_while_the_start_text_shows_or_fades_ends_the_old_count_and_stays_visible(int framesIn)
    {
        // Frame 4 of the count shows the start text, frames 5 to 8 fade it.
        _countdown.StartFrom = 1;
        Run(frames: framesIn);
        Assert.Equal("GO!", _text.Content);

        _countdown.StartManually();
        Run(frames: 9);

        // Restarted between frames, the new count's first second ends on its fourth frame.
        Assert.Equal(["1 1 tick", "1 1 -", "1 1 -", "GO! 1 go", "GO! 1 -", "GO! 1 -", "GO! 1 -", "GO! 0.75 -", "GO! 0.5 -"], _frames.Skip(framesIn));
        // One line from the old count and one from the new. A leftover of the old count would also
        // show as a dimmed entry in the trace above.
        Assert.Equal(2, StartLines);
    }

    [Fact]
    public void The_source_on_the_countdown_object_plays_the_sounds_unless_another_is_set()
    {
        var speaker = _rig.World.CreateObject("speaker").AddComponent<AudioSource>();
        _countdown.Source = speaker;
        Run(frames: 1);

        var request = LastRequest();
        Assert.Same(speaker, request.Source);
        Assert.Same(_tick, request.Clip);
        Assert.Equal(AudioRequestKind.Play, request.Kind);
    }

    /// <summary>
    /// Needs at least one queued request: NextSequence is the number the next one will get, so the
    /// newest is one below it.
    /// </summary>
    private AudioRequest LastRequest()
    {
        var queue = _rig.World.Audio;
        Assert.True(queue.TryGet(queue.NextSequence - 1, out var request));
        return request;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _rig.World.Step(Frame);
            var played = "-";
            var queue = _rig.World.Audio;
            // Reads all requests queued since the last frame. If several clips were played in one
            // frame, the last one is recorded.
            for (; _heard < queue.NextSequence; _heard++)
            {
                if (queue.TryGet(_heard, out var request) && request.Kind == AudioRequestKind.Play)
                {
                    played = request.Clip!.Name;
                }
            }

            // Invariant culture keeps the decimal point, so 0.75 reads the same on any machine.
            _frames.Add(string.Create(CultureInfo.InvariantCulture, $"{_text.Content} {_text.Color.A} {played}"));
        }
    }
}
