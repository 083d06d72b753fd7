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
        ["ring"] = "d4d55c7e452d63e7 4426aa9dc4505c5a 8618ac09bed33623 6a474d05b4036a38 e3de291f010ee186 892929d3933733e7 81f4913e0a5b4133 f3728b451a4d5abd acd0cdfdbb5629fe a39e48e7a162a4c3 b68357b8aff07ae6 15dca10db976310c",
        ["meadow"] = "7e0c20331e148659 77cc3c660f16984e dcc4c2fd8a2e1667 81118163d228681e 015253b080a08171 bc832afcf6319634 523d059bcbde671d 7dcffde16df7c23a e01037b4605de997 fe6bf5a081bf71c7 9346b1adaef1985a 2d66eb5c75ec9ee4",
        ["lakeside"] = "a8c6b65e2acf6a6c cccda9b3398f3267 f8bcf5202fede4e6 1291c6e98e109932 58ac841a647f4b23 78e82a55e9f8b71d b0650dd2b6c63277 a71d469c012742e9 6a40b7157331fd89 e4153ef506431637 1b298240d5c9b31b a2fed07292ef5d54",
        ["canyon"] = "cb9fe7ceb70d639c 41b0bb43601d4027 fc13934e27cca48b ec0bce757de635bb 94e0ef31c9126c3b 36202b4a7424cc52 888e2c7a661d4a40 5d37f827303f21ea 18c54d489b78e884 593023efb55b72a2 9bc5717b3c23a994 339781756ae52c07",
        ["switchback"] = "a155818b738a3d25 9153771a47f93706 0a857ba3a1f343e7 b4a91f3978433b3e d9c209cae8303a89 2011ad9c78b12e6f 0af2f976bd83a55b 14f210ac62871247 5163a248cda3b219 e9beba5356a21964 83d982c82387d270 73e983e73b01de00",
        ["ridge"] = "10bc8339c85128e1 d196e7620740d36a e09c3b6facf1ad7f 5119e3c67d9469f9 c14ebd449cb51b60 b7b6a8d20cfc170a 60b4c3f7e8547648 795820fe6597cdaf dbed36b14d6fb5ec f4cadbf32c6d21cc e2d330ef3a78a72b d7cff8c535324bf2",
        ["harbour"] = "effb99574fe619d1 2a16993aedd34c7a 3b14485258e74b16 440b4ba28aaa5bec d4085c11fa677e0a 85129155add26bc5 713752bde0af0568 ebe2e1676d5a5295 c2cd301d325d5296 6b5bcffbb0691624 fcd7ab7661bf5502 15bb4b8cf841e930",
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
        var hash = RaceWorld.HashStart;
        var frame = 0;
        string? raced = null;
        race.Run(Seconds, () =>
        {
            if (race.Level is { } levelManager)
            {
                raced ??= levelManager._trackSpecifier?.GameObject.Name;
                RaceWorld.MixCars(ref hash, levelManager);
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
