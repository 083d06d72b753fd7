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
        ["ring"] = "ba0887fb0ca139b1 3f6cedb94baaeeac 3e5df62f150d5c9a 98a2c1631b63c885 2d93e257ce9bc290 f7317557314e4d62 98f0b8705f502c5a 474cf476c6008ec2 c869af5100789c10 c2083493621f3a38 a46f1e69f2461819 a8eed203d46ae45d",
        ["meadow"] = "0132967d44f730b6 f80791c4548aa99c a594a7f40109c195 77424ca5a5ac9e6f 4876e69e9851bf48 f70f7eb41c7433a4 8803ac1825510a2b 6225185f615354b9 5d0b78db6c53ba6d 9cb021b4d8cab6cc 8321eb34b447f23f 45e26e02cbca2d45",
        ["lakeside"] = "3ae31445d627c0e0 6ed75e24a108fc64 7c02dad14106bd1e fd769f992a6db1bd f73a2da7d43846f7 1c4f7e53c2b859d8 89208f8e749900c3 291754e06cb4e8ab 5cea34dd1c59d7c5 f960a69091308985 e5c0d101151277be 67c817a0d44fe5cd",
        ["canyon"] = "685668a45b3d4c33 41f45c51e9cbf04e d2e07835383ae757 584329b8d90a16f4 538294ef284c67b9 59a5b46cc0cfe165 f33e04170dae7f36 854d1868e2829002 9ae3b876a69919b4 bd271b16551452ea e39552eea9482fd8 4fef50beec62472d",
        ["switchback"] = "600965465a448d79 44756b2a1ccdcebb 8155cb1aa4405ab0 ab2a951a36449a71 7c04d7bdc2cf46b1 c67f85c10c94a65f 41f22d6a4d54f744 e0eab5061cd71d94 8e983d6f5c63c288 bd955b3162cffeba cfedc1fd5286004d 94edf8e8d5ad11b9",
        ["ridge"] = "103d86f35f391475 69adb3e186d85f78 69a79dee2a78753c 7d64d7e29b1c5c9f cedbdd0cad058800 b17ef2fe825cde4f d48deaa25674dd3b 0285f2e0786dd7bf c3fb054c056680d4 a9923d845be1c457 44d5f7ef0969e051 dcb42fca12083c61",
        ["harbour"] = "e2f8cfae04dd6f63 c75676954d096f34 c8c72fff115061e9 d985e1541f32fc1e b3db85131623fd05 9573e279173553ae c60bd321499e501e 064caaf692f66210 577a38af54be280d 1b9f8c69086c1268 b08ec6b7e49ee30f 625e6c34350a0af8",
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
