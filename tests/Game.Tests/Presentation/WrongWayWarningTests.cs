/*
 * Checks when the wrong-way text shows and the haptic pulse fires as a car's facing turns against
 * its track. The constructor builds a world with the car halfway round and the text hidden; xUnit
 * makes a new instance per case, so no pulses carry over. Tests turn the car with Face, then step
 * frames so that the warning can sample the new facing, and read the text and the recorded pulses.
 */
using TapRally.Engine;
using TapRally.Engine.Platform;
using TapRally.Engine.UI;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Presentation;

/// <summary>The player's car on the straight rig track along +z, turned by hand; the warning samples four times a second.</summary>
public class WrongWayWarningTests
{
    private readonly RecordingHaptics _haptics = new();
    private readonly World _world;
    private readonly TestCar _car;
    private readonly Text _message;

    public WrongWayWarningTests()
    {
        _world = new World(new WorldOptions { Haptics = _haptics });
        var (track, _) = RaceRig.Populate(_world);
        _car = RaceRig.AddCar<TestCar>(_world, track, "player", 0.5f);
        _car.GameObject.Tag = "Player";
        _message = _world.CreateUiObject("warning", _world.FindObjectOfType<Canvas>()!.Transform).AddComponent<Text>();
        _message.Enabled = false;
        _world.CreateObject("warning").AddComponent<WrongWayWarning>()._warningMessage = _message;
    }

    public static TheoryData<float, bool> Angles() => new()
    {
        { 0f, false },
        { 90f, false }, // sideways
        { 134.9f, false },
        { 135.1f, true },
        { 180f, true }, // turned round
        { -135.1f, true },
        { -90f, false },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void The_warning_shows_beyond_135_degrees_from_the_tracks_direction(float yawDegrees, bool wrong)
    {
        Face(yawDegrees);
        // One frame is enough because the first sample falls in the first frame; later turns may
        // wait up to a sample interval.
        Frames(1);

        Assert.Equal(wrong, _message.Enabled);
        Assert.Equal(wrong ? [HapticType.Warning] : [], _haptics.Pulses);
    }

    [Fact]
    public void Exactly_135_degrees_is_not_wrong()
    {
        // The yaw nearest 135 whose angle to the track works out as exactly 135 in single precision.
        var yaw = 135f;
        // Walks yaw one representable float at a time towards an angle of exactly 135, relying on
        // the angle growing with yaw here. The 64-step cap keeps a failed search from looping, and
        // the assertion after it reports one.
        for (var i = 0; i < 64 && Angle(yaw) != 135f; i++)
        {
            yaw = Angle(yaw) > 135f ? MathF.BitDecrement(yaw) : MathF.BitIncrement(yaw);
        }

        Assert.Equal(135f, Angle(yaw));
        Face(yaw);
        Frames(1);
        Assert.False(WrongWayWarning.IsGoingWrongWay(_car));
        Assert.False(_message.Enabled);
    }

    [Fact]
    public void Staying_wrong_pulses_once_and_coming_back_wrong_pulses_again()
    {
        // Takes the first sample while the car faces forwards, so the pulse counted below comes
        // from the turn.
        Frames(1);
        Face(180f);
        // Two seconds span about eight samples, so a pulse per sample instead of per change would
        // fail Assert.Single.
        Seconds(2.0);
        Assert.True(_message.Enabled);
        Assert.Single(_haptics.Pulses);

        Face(0f);
        Seconds(0.5);
        Assert.False(_message.Enabled);
        Face(170f);
        Seconds(0.5);

        Assert.True(_message.Enabled);
        Assert.Equal([HapticType.Warning, HapticType.Warning], _haptics.Pulses);
    }

    [Fact]
    public void The_sample_follows_the_facing_four_times_a_second_and_stops_at_the_finish()
    {
        Frames(1);
        Face(180f);
        var sampledAfter = FramesUntil(() => _message.Enabled, 60);
        // FramesUntil returns 61 when the text never shows, which is outside this range too.
        Assert.InRange(sampledAfter, 1, 24); // within the next sample (a quarter second and a slow pass)

        _car.MoveTo(1f);
        Assert.InRange(FramesUntil(() => _car.Completions > 0, 60), 1, 24);
        // Facing forwards would hide the text at the next sample, so its staying visible shows
        // that sampling has ended.
        Face(0f);
        Seconds(1.0);

        // No sample after the finish: the warning shown at that moment stays.
        Assert.True(_message.Enabled);
    }

    [Fact]
    public void A_car_rolling_backwards_while_facing_forwards_goes_the_right_way()
    {
        Frames(1);
        for (var i = 0; i < 60; i++)
        {
            // Carries the car from 0.5 down to 0.205 without calling Face, so only its travel is
            // backwards.
            _car.MoveTo(0.5f - (i * 0.005f));
            Frames(1);
        }

        Assert.False(_message.Enabled);
        Assert.Empty(_haptics.Pulses);
    }

    private float Angle(float yaw)
    {
        Face(yaw);
        var projector = _car.splineProjector!;
        // Measures against the track direction at the car's projected point, mapping the percent
        // out of the clip range first. The call leaves the car turned to the given yaw.
        return MathX.Angle(projector.Evaluate(projector.UnclipPercent(projector.ClampedPercent)).Forward, _car.Transform.Forward);
    }

    private void Frames(int count) => _world.Step(count, RaceRig.Frame);

    private void Seconds(double seconds) => Frames((int)Math.Round(seconds / RaceRig.Frame));

    /// <summary>Frames stepped until <paramref name="done"/> holds (at most <paramref name="limit"/>; the limit plus one if never).</summary>
    private int FramesUntil(Func<bool> done, int limit)
    {
        for (var i = 1; i <= limit; i++)
        {
            // Steps before testing, so the result is at least 1 even if the condition already
            // held.
            Frames(1);
            if (done())
            {
                return i;
            }
        }

        return limit + 1;
    }

    private void Face(float yawDegrees) => _car.Transform.Rotation = Rotation.Euler(0f, yawDegrees, 0f);
}
