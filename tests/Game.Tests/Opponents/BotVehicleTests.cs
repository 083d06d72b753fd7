/*
 * Checks how a bot picks its aim point on a track, turns toward it and drives. Tests put a bot on
 * flat ground through Bot, which hands it a straight spline, and then step the world by hand. The
 * first step runs the bot's start, where the random look-ahead and breathing rate are drawn, so
 * configuration goes in before it and overrides of drawn values come after it. Expected values
 * come from a second generator with the same seed or from plain geometry on the straight track.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Splines;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Opponents;

/// <summary>Bots on flat ground, aiming along small straight tracks.</summary>
public class BotVehicleTests
{
    /// <summary>
    /// Set by the constructor and replaced when a seeded theory calls NewWorld, so a bot or track
    /// must be made after that call to belong to the world being stepped.
    /// </summary>
    private World _world = null!;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no world is shared between cases.
    /// </summary>
    public BotVehicleTests()
    {
        NewWorld(seed: 1);
    }

    [Theory]
    [InlineData(1, 0f)] // no offset: the template's look-ahead as it stands
    [InlineData(1, 4f)]
    [InlineData(2, 4f)]
    [InlineData(3, 4f)]
    [InlineData(4, 4f)]
    public void Start_draws_offset_sign_rate_sign_and_grip_in_that_order(int seed, float maxOffset)
    {
        NewWorld(seed);
        var track = TestCars.Line(_world, Vector3.Zero, new Vector3(0f, 0f, 200f));
        var bot = Bot(track, Vector3.Zero, c =>
        {
            c._foresightDist = 12f;
            c._maxOffset = maxOffset;
        });

        // Same seed, same sequence: the replica repeats the bot's five draws in order. The match
        // holds only while nothing else in the world draws from the generator before the bot does,
        // and an added or reordered draw shifts all later values.
        var replica = new WorldRandom(seed);
        var offset = replica.Range(0f, maxOffset);
        var sign = replica.Value - 0.5f >= 0f ? 1 : -1;
        var rate = replica.Range(0.5f, 1.5f);
        var rateSign = replica.Value - 0.5f >= 0f ? 1 : -1;
        var drift = replica.Range(0f, 1f);

        _world.Step(TestCars.Frame);

        Assert.Equal(12f + (offset * sign), bot._foresightDist);
        // The look-ahead is also kept as a share of the track's length: 12 m on this 200 m track
        // is 0.06.
        Assert.Equal(bot._foresightDist / (float)track.CalculateLength(), bot._foresightDistAsPercentOfTrackSpline);
        Assert.Equal(rate * rateSign, bot._randomSpeed);
        Assert.Equal(drift, bot.drift);
        // With a maximum of 0 the offset is 0 and its sign has no effect, yet both draws are still
        // taken, or the rate compared above would come from the wrong place in the sequence.
        if (maxOffset == 0f)
        {
            Assert.Equal(12f, bot._foresightDist);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void The_look_ahead_breathes_between_half_and_one_and_a_half_with_period_two_pi_over_the_rate(int seed)
    {
        NewWorld(seed);
        var track = TestCars.Line(_world, Vector3.Zero, new Vector3(0f, 0f, 200f));
        var bot = Bot(track, Vector3.Zero);
        _world.Step(TestCars.Frame);
        // The rate's size lies between 0.5 and 1.5, so the period runs from 2π / 1.5 = 4.19 s to
        // 2π / 0.5 = 12.57 s. The sign only reverses the direction, hence the absolute value.
        var period = MathF.Tau / MathF.Abs(bot._randomSpeed);
        Assert.InRange(period, 4.18f, 12.57f);

        // Sample 30 s frame by frame; note the times at which the factor rises through 1.
        var low = float.MaxValue;
        var high = float.MinValue;
        var rises = new List<float>();
        var previous = bot.PercentMultiple;
        for (var i = 0; i < 1500; i++)
        {
            _world.Step(TestCars.Frame);
            var m = bot.PercentMultiple;
            low = MathF.Min(low, m);
            high = MathF.Max(high, m);
            // Below 1 before and at or above it now: a rise is counted once, even when a sample
            // lands exactly on 1.
            if (previous < 1f && m >= 1f)
            {
                rises.Add(_world.Time.Time);
            }

            previous = m;
        }

        // Whole frames can miss the exact extremes, so a slack of 0.001 is allowed on the inner
        // side and none beyond 0.5 and 1.5.
        Assert.InRange(low, 0.5f, 0.501f);
        Assert.InRange(high, 1.499f, 1.5f);
        // 30 s holds more than two of the longest periods (2 × 12.57 = 25.1 s), so at least one
        // interval gets measured below.
        Assert.True(rises.Count >= 2);
        for (var i = 1; i < rises.Count; i++)
        {
            // Rises are seen at whole frames: each interval is within a frame of the period.
            Assert.InRange(rises[i] - rises[i - 1], period - (float)TestCars.Frame, period + (float)TestCars.Frame);
        }
    }

    [Fact]
    public void Near_the_end_of_the_track_the_aim_wraps_to_its_start()
    {
        // A straight 100 m track along +z; the bot stands at 98 m and looks 5 m ahead.
        var track = TestCars.Line(_world, Vector3.Zero, new Vector3(0f, 0f, 100f));
        var bot = Bot(track, new Vector3(3f, TestCars.BallRadius, 98f), c => c._foresightDist = 5f);
        _world.Step(TestCars.Frame);
        // This must follow the first step, because the bot's start draws the rate and would
        // overwrite it.
        bot._randomSpeed = 0f; // hold the breathing factor at 1

        // 98 m + 5 m = 103 m, which is 3 m past the end, so the aim is at 0.03 of the track.
        var aim = track.EvaluatePosition(0.03);
        var toAim = aim - bot.rb.Position;
        // Atan2 of x over z gives a bearing measured from +z toward +x. Here that is about
        // atan2(−3, −95) = −178.2°, which Repeat turns into 181.8° to match the 0 to 360 range of
        // the Euler yaw.
        var expectedYaw = MathF.Atan2(toAim.X, toAim.Z) * MathX.Rad2Deg;
        var heading = bot.VehicleRotation();
        var yaw = Rotation.ToEuler(heading).Y;

        // Back toward the start, about world up alone.
        Assert.Equal(MathX.Repeat(expectedYaw, 360f), yaw, 2);
        Assert.InRange(yaw, 175f, 185f);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, yaw, 0f), heading) < 0.01f);
    }

    [Theory]
    [InlineData(350f, 10f, 20f)] // across north: a right turn of 20, not a left turn of 340
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 120f, 80f)] // far to the side: 80 degrees in one frame
    [InlineData(0f, 240f, -80f)]
    [InlineData(90f, 90f, 0f)]
    public void A_bot_turns_the_shortest_way_toward_its_aim_by_at_most_80_degrees_a_frame(float yaw, float aimYaw, float turn)
    {
        // A track leading straight away from the bot at the aim's bearing.
        var a = aimYaw * MathX.Deg2Rad;
        var direction = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        // The track starts 5 m from the bot on the aim's bearing, so bot, nearest track point and
        // aim lie on one line and the bearing is the same whatever the breathing factor.
        var track = TestCars.Line(_world, direction * 5f, direction * 105f);
        var bot = Bot(track, new Vector3(0f, TestCars.BallRadius, 0f), c => c._foresightDist = 10f, yaw);

        _world.Step(TestCars.Frame);

        // The signed turn made in this frame: a bearing of 240 from 0 is −120 the short way, cut
        // to −80.
        Assert.Equal(turn, bot.rotateTarget, 2);
        // Rotations are compared by the angle between them, because yaw + turn can leave 0 to 360
        // (350 + 20 = 370).
        Assert.True(Rotation.Angle(Rotation.Euler(0f, yaw + turn, 0f), bot.Transform.Rotation) < 0.01f, $"heading {bot.Transform.EulerAngles}");
    }

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 24f, true)]
    public void A_bot_is_under_throttle_and_smokes_exactly_while_controllable(bool controllable, float speed, bool smokes)
    {
        var track = TestCars.Line(_world, Vector3.Zero, new Vector3(0f, 0f, 200f));
        var bot = Bot(track, new Vector3(0f, TestCars.BallRadius, 0f), c => c.acceleration = 24f);
        _world.Step(TestCars.Frame);
        bot.controllable = controllable;

        _world.Step(TestCars.Frame);

        Assert.Equal(controllable, bot.DoBoost());
        Assert.Equal(speed, bot.speed);
        Assert.Equal(smokes, bot.smoke.EmissionEnabled);
        Assert.Equal(smokes, bot.trailLeft!.Emitting);
        Assert.Equal(1000f, bot.RotateSpeed);
    }

    [Fact]
    public void Racing_along_a_track_a_bot_stays_on_its_line_and_drives_away()
    {
        var track = TestCars.Line(_world, Vector3.Zero, new Vector3(0f, 0f, 300f));
        // Starts 4 m beside the line and turned 60° away from it, so the bot has to steer back
        // rather than just hold its course.
        var bot = Bot(track, new Vector3(4f, TestCars.BallRadius, 2f), c => c._foresightDist = 8f, yaw: 60f);
        _world.Step(TestCars.Frame);
        bot.controllable = true;

        // 250 frames of 0.02 s are 5 s of racing.
        _world.Step(250, TestCars.Frame);

        var p = bot.Transform.Position;
        Assert.InRange(p.Z, 60f, 150f);
        Assert.InRange(MathF.Abs(p.X), 0f, 1.5f);
        var heading = bot.Transform.EulerAngles.Y;
        // Folds 0 to 360 into −180 to 180, so a heading of 355 counts as −5 and passes.
        Assert.InRange(heading > 180f ? heading - 360f : heading, -10f, 10f);
    }

    /// <summary>
    /// Builds the world in dependency order: the ground and screen go into the new world, and
    /// Countdown needs the count object that Screen returns.
    /// </summary>
    private void NewWorld(int seed)
    {
        _world = TestCars.CreateWorld(seed);
        TestCars.FlatGround(_world);
        var (_, count) = TestCars.Screen(_world);
        TestCars.Countdown(_world, count);
    }

    /// <summary>
    /// Places the bot by the centre of its ball, so a bot resting on the ground needs a y of
    /// BallRadius. The configure callback runs after the track is assigned and can therefore
    /// override it.
    /// </summary>
    private BotVehicle Bot(Spline track, Vector3 ballCentre, Action<BotVehicle>? configure = null, float yaw = 0f) =>
        TestCars.Create<BotVehicle>(_world, ballCentre, yaw, c =>
        {
            c.splineProjector!.Spline = track;
            configure?.Invoke(c);
        });
}
