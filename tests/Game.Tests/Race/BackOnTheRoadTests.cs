using System.Collections.Concurrent;
using System.Numerics;
using TapRally.Game.Content;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Race;

/// <summary>Whole seeded races in which cars leave the road or stop on it: every race still reaches its finish.</summary>
public sealed class BackOnTheRoadTests
{
    [Fact]
    public void A_player_steered_off_the_road_at_full_lock_is_put_back_and_finishes_later_than_the_autopilot()
    {
        var autopilot = Race(RaceWorld.ShippedScene, seed: 3, steer: null);

        // Six seconds in, on the first bend: full lock left for 2 s, then the wheel let go for 5 s.
        var offRoadFrames = 0;
        var steered = Race(RaceWorld.ShippedScene, seed: 3, steer: (r, planned) =>
        {
            var t = r.Driver.RaceSeconds;
            return t is >= 6.0 and < 8.0 ? -500f : t is >= 8.0 and < 13.0 ? 0f : planned;
        }, afterFrame: car =>
        {
            if (car.controllable && !LapProgress.IsOnRoad(car.splineProjector!, car.Transform.Position))
            {
                offRoadFrames++;
            }
        });

        Assert.NotNull(autopilot.Result);
        Assert.NotNull(steered.Result);
        Assert.True(steered.Result.RaceSeconds > autopilot.Result.RaceSeconds, $"{steered.Result.RaceSeconds} s against {autopilot.Result.RaceSeconds} s");
        Assert.True(offRoadFrames > 120, $"off the road for {offRoadFrames} frames");
        Assert.True(steered.Recovery.PutBackCount >= 1, $"put back {steered.Recovery.PutBackCount} times, off the road for {offRoadFrames} frames, {steered.Result.RaceSeconds} s against {autopilot.Result.RaceSeconds} s");
        Assert.Equal(0, autopilot.Recovery.PutBackCount);
        Assert.True(LapProgress.IsOnRoad(steered.Player.splineProjector!, steered.Player.Transform.Position), "back on the road at the finish");
    }

    [Fact]
    public void Bots_parked_on_the_road_ahead_cannot_hold_the_player_for_ever()
    {
        var race = new RaceWorld(seed: 4);
        Assert.True(race.RunUntil(() => race.Level is not null, 1.0));
        var cars = race.Level!._allVehicles;
        foreach (var bot in cars[..^1])
        {
            ((BotVehicle)bot).acceleration = 0f;
        }

        RaceResult? result = null;
        race.Driver.RaceFinished += r => result = r;

        Assert.True(race.RunUntil(() => result is not null, 90.0), "the player finishes past the parked bots");
        Assert.Equal(1, result!.Place);
        Assert.All(cars[..^1], bot => Assert.True(bot.GetComponent<RoadRecovery>()!.PutBackCount >= 1, "a bot standing still is put back (and let through) too"));
    }

    [Fact]
    public void A_parachute_still_open_when_the_scene_reloads_leaves_the_next_race_its_normal_gravity()
    {
        var race = new RaceWorld(seed: 2);
        Assert.True(race.RunUntil(() => race.Level is { } level && level._allVehicles.All(car => car.controllable), 30.0));

        // A bot knocked high over the grass, far from the road: its parachute opens and lowers the
        // whole world's gravity, and the scene goes before it lands.
        var bot = race.Level!._allVehicles[0];
        ArcadeDrive.SetPosition((IArcadeVehicle)bot, bot.Transform.Position + new Vector3(60f, 40f, 0f), bot.Transform.Rotation);
        Assert.True(race.RunUntil(() => ((IArcadeVehicle)bot).Sphere.GetComponent<Parachute>()!.IsOpen, 1.0));
        Assert.Equal(CarTemplates.ParachuteGravity, race.World.Physics.Gravity.Y);
        race.World.Scenes.ReloadActive();
        race.Run(0.5);

        Assert.Equal(new Vector3(0f, Parachute.NormalGravity, 0f), race.World.Physics.Gravity);
    }

    /// <summary>
    /// Fifty seeded races on the test ring (the shortest track) in which the autopilot's hand
    /// swerves wildly: after every 1 to 4 s of steering as planned, 0.3 to 1.5 s at full lock either
    /// way, or the wheel let go for 0.5 to 6 s (far enough to leave the ground at full speed).
    /// Every one reaches the player's finish.
    /// </summary>
    [Fact]
    public void Fifty_races_with_wild_swerves_all_finish()
    {
        var unfinished = new ConcurrentBag<int>();
        var swerves = 0;

        // Each race is a world of its own, stepped on one thread, so the races run side by side.
        Parallel.For(1, 51, seed =>
        {
            var hand = new Random(seed);
            var until = 0.0;
            var angle = float.NaN;
            var outcome = Race(null, seed, (r, planned) =>
            {
                var t = r.Driver.RaceSeconds;
                if (t >= until)
                {
                    var swerve = float.IsNaN(angle);
                    angle = !swerve ? float.NaN : hand.Next(3) switch
                    {
                        0 => -500f,
                        1 => 500f,
                        _ => 0f,
                    };
                    until = t + (!swerve ? 1.0 + (hand.NextDouble() * 3.0) : angle == 0f ? 0.5 + (hand.NextDouble() * 5.5) : 0.3 + (hand.NextDouble() * 1.2));
                }

                return float.IsNaN(angle) ? planned : angle;
            }, limitSeconds: 240.0);
            if (outcome.Result is null)
            {
                unfinished.Add(seed);
            }

            Interlocked.Add(ref swerves, outcome.Recovery.PutBackCount);
        });

        Assert.Empty(unfinished);
        Assert.True(swerves >= 50, $"the swerves put cars off the road {swerves} times");
    }

    private static Outcome Race(RaceScene? scene, int seed, Func<RaceWorld, float, float>? steer, Action<RaceVehicle>? afterFrame = null, double limitSeconds = 120.0)
    {
        var race = scene is null ? new RaceWorld(seed) : new RaceWorld(scene, seed, currentLevel: 0);
        RaceResult? result = null;
        race.Driver.RaceFinished += r => result = r;
        if (steer is not null)
        {
            race.Driver.Autopilot.WheelAngleOverride = planned => steer(race, planned);
        }

        RaceVehicle? player = null;
        race.RunUntil(() =>
        {
            player ??= race.Level?._allVehicles[^1];
            if (player is not null)
            {
                afterFrame?.Invoke(player);
            }

            return result is not null;
        }, limitSeconds);
        return new Outcome(result, player!, player!.GetComponent<RoadRecovery>()!);
    }

    private sealed record Outcome(RaceResult? Result, RaceVehicle Player, RoadRecovery Recovery);
}
