using System.Globalization;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Race;

/// <summary>
/// Holds the races bit for bit: a seeded race on every shipped track and on the test ring, built by
/// the race scene and driven by the race driver's autopilot as in a headless run, hashes every
/// car's position and rotation, its ball's position and velocity and its model's rotation after
/// every frame. The running hash after each second of game time is compared with the values
/// stored below, so a change shows the track and the second in which the race first differs.
/// </summary>
/// <remarks>
/// The stored values hold for x64 Linux, .NET 10 and the Jitter version pinned in
/// Directory.Packages.props; floating-point results may differ elsewhere. A change that is meant
/// to change races updates them on purpose: run this test, paste each failing track's new line
/// from its failure message into <see cref="Stored"/>, and say why in the commit.
/// </remarks>
public sealed class GoldenRaceTests
{
    private const int Seed = 5;

    /// <summary>Game seconds per race: the countdown (about 2.5 s), then the start and the first bends.</summary>
    private const int Seconds = 12;

    /// <summary>Per track, the running hash after each second of its race, in hexadecimal.</summary>
    private static readonly Dictionary<string, string> Stored = new()
    {
        ["ring"] = "d4d55c7e452d63e7 4426aa9dc4505c5a 0dd0b529362a3c26 9c403961770024db 5ced028302d8125b 1e644f5186474c39 370df3b57d74b131 2c9442bdc5b0e01f 581765da854f9456 240e43ae03a040e4 ec10bbf277c717e9 395201e76f96f06e",
        ["meadow"] = "7e0c20331e148659 77cc3c660f16984e ead6e483f9f02dd9 cbe41a611820257b 1b82c44519ce8a3e 3893940abb8b0c34 4ef09ef2a9c76428 616796aabffb4415 a8e65974f15d8a18 8091ec7ab3327565 8a293a3812f04a17 93ff4311698d637a",
        ["lakeside"] = "a8c6b65e2acf6a6c cccda9b3398f3267 582aceea67c96f15 e6264d2792fbb266 cc8683702a726e39 7558ad03b770dacc c1f742985780559c 51a286bdd7abc0ff f0994a358d9fbd9f 59cbf215fe52d4b5 8409ed0297fc429c 09dfffdde401ff96",
        ["canyon"] = "cb9fe7ceb70d639c 41b0bb43601d4027 8ddede91940a80b5 76afbcd4c1444320 c8026b8b74c242a9 9f53487d8bec0385 7cd59d89f6d7d563 615010f1e4730f1b 444fddcfaa837593 d6768d206299b233 53b58ea751966b38 0533cea2f3a0c4b6",
        ["switchback"] = "a155818b738a3d25 9153771a47f93706 a3920ee5662a12b2 973436b31d18881e d3c099d1633be089 306e88ec52d9fbe1 7a56fa3f4625c35d 74bdba65ee9e3664 c3cac34ebbb18855 ce6a84166531ad11 21f6b86935c374a2 09507e76da190cc6",
        ["ridge"] = "10bc8339c85128e1 d196e7620740d36a fb60ec695ee71ae5 d1ebe2c8d38dcc1c 47dc674acfe097bc 4a17dffc3ad8d7de f144de88ab4e5d09 37973b0f338c27ff 17ed43e2f99d88e6 4909812d8e1efefa 9e8635c4d0616d4b dad36623407e028c",
        ["harbour"] = "effb99574fe619d1 2a16993aedd34c7a 6e7db013059db6c1 471aebb6751f451f d1e352393e111619 ce791a68909f0c46 e4b4b8ae77e2900a a0875c7d621df8e3 8ee5da00029a1dc1 1aaf206f47e7e3fb 5788b77e4d316617 e25b87660f30bf2e",
    };

    public static TheoryData<string, int> Tracks() => new()
    {
        { "ring", -1 },
        { "meadow", 0 },
        { "lakeside", 1 },
        { "canyon", 2 },
        { "switchback", 3 },
        { "ridge", 4 },
        { "harbour", 5 },
    };

    /// <param name="track">The track the race is expected on.</param>
    /// <param name="level">The level that races it among the shipped tracks; -1 for the test ring.</param>
    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_seeded_race_replays_the_stored_hashes(string track, int level)
    {
        var race = level < 0 ? new RaceWorld(Seed) : new RaceWorld(RaceWorld.ShippedScene, Seed, level);
        var perSecond = new List<string>();
        var hash = 14695981039346656037UL;
        var frame = 0;
        string? raced = null;
        race.Run(Seconds, () =>
        {
            if (race.Level is { } levelManager)
            {
                raced ??= levelManager._trackSpecifier?.GameObject.Name;
                foreach (var car in levelManager._allVehicles)
                {
                    RaceWorld.Mix(ref hash, car.Transform.Position);
                    RaceWorld.Mix(ref hash, car.Transform.Rotation);
                    if (car is IArcadeVehicle arcade)
                    {
                        RaceWorld.Mix(ref hash, arcade.Sphere.Position);
                        RaceWorld.Mix(ref hash, arcade.Sphere.Velocity);
                        RaceWorld.Mix(ref hash, arcade.VehicleModel.Rotation);
                    }
                }
            }

            if (++frame % 60 == 0)
            {
                perSecond.Add(hash.ToString("x16", CultureInfo.InvariantCulture));
            }
        });

        Assert.StartsWith(track, raced);
        var actual = string.Join(' ', perSecond);
        var stored = Stored[track].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var first = Enumerable.Range(0, Math.Max(stored.Length, perSecond.Count))
            .FirstOrDefault(i => i >= stored.Length || i >= perSecond.Count || stored[i] != perSecond[i], -1);
        Assert.True(
            first < 0,
            $"the race on {track} differs from the stored one from frame {(first * 60) + 1} to {(first + 1) * 60} on (second {first + 1}); "
            + $"if that is meant, store: [\"{track}\"] = \"{actual}\",");
    }
}
