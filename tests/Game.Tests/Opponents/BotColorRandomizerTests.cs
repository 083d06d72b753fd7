/*
 * Tests that BotColorRandomizer repaints bots on the first frame, replacing only parts whose
 * colour matches one of its reference materials. A test builds a world, adds bots with chosen
 * paint and trim, adds the randomizer with a list of colours, steps one frame and reads the
 * colours back by material slot. The list is read in pairs, with the body paint at an even index
 * and its trim right after it. The last test runs the complete race scene instead and looks at the
 * cars it created.
 */
using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Game.Content;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Opponents;

/// <summary>Bots built from the race's template in the reference paints, repainted at the first frame.</summary>
public class BotColorRandomizerTests
{
    /// <summary>
    /// Built once and shared by the bots of these tests, which differ in materials and not in
    /// shape.
    /// </summary>
    private static readonly CarMeshes Meshes = CarMeshes.Create();
    private static readonly Color Light0 = Color.FromBytes(10, 20, 200);
    private static readonly Color Dark0 = Color.FromBytes(5, 10, 100);

    [Theory]
    [InlineData(0f, 0f, true, true)]
    [InlineData(3e-6f, -3e-6f, true, true)] // squared differences ~1e-11: still the reference colours
    [InlineData(0.02f, 0f, false, true)] // a visibly different paint keeps its colour
    [InlineData(0f, 0.02f, true, false)]
    public void Parts_in_a_reference_colour_take_the_pair_and_every_other_part_keeps_its_own(float paintOff, float trimOff, bool paintRepainted, bool trimRepainted)
    {
        var world = TestCars.CreateWorld(seed: 4);
        // Only one channel is shifted, so the offset alone decides the match: 0.02 squared is
        // 4e-4, far above the roughly 1e-11 that still counts as equal. Paint and trim come from
        // different reference families, red and dark green, so the two slots must be matched
        // independently.
        var paint = CarArt.BodyRed with { R = CarArt.BodyRed.R + paintOff };
        var trim = CarArt.BodyDarkGreen with { G = CarArt.BodyDarkGreen.G + trimOff };
        var bot = AddBot(world, paint, trim, new Vector3(0f, 0.5f, 0f));
        // Wears exact reference colours but has no BotVehicle, so a search by colour alone would
        // wrongly repaint it.
        var bystander = world.CreateObject("not a bot").AddComponent<MeshRenderer>();
        bystander.SharedMaterials = [new Material("red", CarArt.BodyRed), new Material("dark", CarArt.BodyDarkRed)];
        Randomizer(world, [Light0, Dark0]);

        world.Step(TestCars.Frame);

        var colours = Paints(bot);
        Assert.Equal(paintRepainted ? Light0 : paint, colours[CarArt.PaintSlot]);
        Assert.Equal(trimRepainted ? Dark0 : trim, colours[CarArt.TrimSlot]);
        // Glass is not a reference colour and keeps the template's own value.
        Assert.Equal(Color.FromBytes(25, 35, 50), colours[CarArt.GlassSlot]);
        Assert.Equal([CarArt.BodyRed, CarArt.BodyDarkRed], bystander.SharedMaterials.Select(m => m.Color));
    }

    [Fact]
    public void Each_bot_draws_its_pair_from_the_whole_pairs_with_equal_chance_and_an_odd_last_colour_is_never_used()
    {
        var world = TestCars.CreateWorld(seed: 11);
        var bots = Enumerable.Range(0, 300).Select(i => AddBot(world, CarArt.BodyGreen, CarArt.BodyDarkRed, new Vector3(i * 6f, 0.5f, 0f))).ToArray();
        // Seven colours make three whole pairs. White at index 6 has no partner and must not be
        // drawn.
        var pairs = new[] { Light0, Dark0, Color.Blue, Color.Black, Color.Yellow, Color.Gray, Color.White };
        Randomizer(world, pairs);

        world.Step(TestCars.Frame);

        // Integer division turns the index of a body colour into its pair number: 0, 2 and 4
        // become 0, 1 and 2. White would become 3 and fail the range check.
        var drawn = bots.Select(b => Array.IndexOf(pairs, Paints(b)[CarArt.PaintSlot]) / 2).ToArray();
        for (var i = 0; i < bots.Length; i++)
        {
            Assert.InRange(drawn[i], 0, 2);
            // The trim has to come from the same draw as the paint: pair 1 is blue at index 2 with
            // black at index 3.
            Assert.Equal(pairs[(2 * drawn[i]) + 1], Paints(bots[i])[CarArt.TrimSlot]);
        }
        for (var pair = 0; pair < 3; pair++)
        {
            // With 300 bots and three pairs, 100 are expected for each. The margin of 30 is more
            // than three standard deviations (about 8), and the fixed seed keeps the counts
            // repeatable.
            Assert.InRange(drawn.Count(d => d == pair), 70, 130);
        }
    }

    [Fact]
    public void Every_renderer_gets_its_own_repainted_copy_and_the_templates_materials_stay_as_they_were()
    {
        var world = TestCars.CreateWorld(seed: 2);
        var template = CarTemplates.Bot("Bot", Meshes, CarArt.BodyRed, CarArt.BodyDarkRed, 12f, 3f);
        var first = Instantiate(world, template, new Vector3(0f, 0.5f, 0f));
        var second = Instantiate(world, template, new Vector3(8f, 0.5f, 0f));
        // Fetched before the first frame, while the renderer still holds the material it got from
        // the template.
        var shared = first.GameObject.GetComponentsInChildren<MeshRenderer>()[0].GetSharedMaterial(CarArt.PaintSlot);
        Randomizer(world, [Light0, Dark0]);

        world.Step(TestCars.Frame);

        // The body and both front wheels share one paint material in the template; each now has its own.
        var renderers = first.GameObject.GetComponentsInChildren<MeshRenderer>().Concat(second.GameObject.GetComponentsInChildren<MeshRenderer>()).ToArray();
        // Two bots with a body and two front wheels each make six. Without this check an empty
        // list would pass the checks that follow.
        Assert.True(renderers.Length >= 6);
        Assert.All(renderers, r => Assert.Equal(Light0, r.GetSharedMaterial(CarArt.PaintSlot).Color));
        // As many different materials as renderers means that no two share a repainted copy.
        Assert.Equal(renderers.Length, renderers.Select(r => r.GetSharedMaterial(CarArt.PaintSlot)).Distinct().Count());
        // Repainting the shared material in place would have changed this colour as well.
        Assert.Equal(CarArt.BodyRed, shared.Color);
    }

    [Fact]
    public void The_race_scene_paints_its_bots_in_at_least_five_pairs_and_leaves_the_player_in_orange()
    {
        Assert.True(CarArt.BotColourPairs.Length >= 10);
        var race = new RaceWorld(seed: 5);
        // Waits until the level exists and more than two frames have run, so the repaint on the
        // first frame is over. RunUntil returning false within the limit of 1.0 fails the test
        // here.
        Assert.True(race.RunUntil(() => race.Level is not null && race.World.Time.FrameCount > 2, 1.0));

        var cars = race.Level!._allVehicles;
        // The player is the last entry of the vehicle list, so the slice below it covers the bots
        // alone.
        var player = cars[^1].GameObject.GetComponentsInChildren<MeshRenderer>()[0];
        Assert.Equal(CarArt.PlayerPaint, player.GetSharedMaterial(CarArt.PaintSlot).Color);
        foreach (var bot in cars[..^1])
        {
            var paint = bot.GameObject.GetComponentsInChildren<MeshRenderer>()[0].GetSharedMaterial(CarArt.PaintSlot).Color;
            Assert.Contains(paint, CarArt.BotColourPairs);
        }
    }

    private static BotVehicle AddBot(World world, Color paint, Color trim, Vector3 at) =>
        Instantiate(world, CarTemplates.Bot("Bot", Meshes, paint, trim, 12f, 3f), at);

    private static BotVehicle Instantiate(World world, Template template, Vector3 at)
    {
        // The first bot in a world finds no track and has RaceRig populate one. Later bots find it
        // by its tag, so the 300 bots of one test share a single track.
        var track = world.FindWithTag("Track")?.GetComponent<TapRally.Engine.Splines.Spline>() ?? RaceRig.Populate(world).Track;
        var bot = world.Instantiate(template, at, Quaternion.Identity).GetComponentInChildren<BotVehicle>()!;
        bot.splineProjector!.Spline = track;
        return bot;
    }

    private static void Randomizer(World world, Color[] pairs)
    {
        // The fields are filled in after the component is added but before the caller steps the
        // world, which is when they are read.
        var randomizer = world.CreateObject("colours").AddComponent<BotColorRandomizer>();
        randomizer.bodyRed = new Material("red", CarArt.BodyRed);
        randomizer.bodyDarkRed = new Material("dark red", CarArt.BodyDarkRed);
        randomizer.bodyGreen = new Material("green", CarArt.BodyGreen);
        randomizer.bodyDarkGreen = new Material("dark green", CarArt.BodyDarkGreen);
        randomizer.vehicleColors = pairs;
    }

    /// <summary>The body renderer's colours by slot.</summary>
    private static Color[] Paints(BotVehicle bot)
    {
        // Relies on the body's renderer coming first among the bot's children, ahead of the
        // wheels.
        var body = bot.GameObject.GetComponentsInChildren<MeshRenderer>()[0];
        return [.. Enumerable.Range(0, body.MaterialCount).Select(i => body.GetSharedMaterial(i).Color)];
    }
}
