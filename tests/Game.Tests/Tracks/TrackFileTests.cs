/*
 * Checks the reading of a single track file, from JSON text to either a track or one line of error
 * naming the file and what to change. Several tests start from the valid ring of TestTracks, edit
 * it through With and compare the message from TrackFile.Parse, so the wording itself is under
 * test. The cases go from single field values, through text that is no track object, to shapes and
 * races whose fields are each valid but which cannot be driven. The README example and a missing
 * file are tried from disk.
 */
using System.Text.Json.Nodes;
using TapRally.Game.Content;

namespace TapRally.Game.Tests.Tracks;

public class TrackFileTests
{
    [Fact]
    public void A_valid_file_gives_its_track()
    {
        var result = TrackFile.Parse(TestTracks.Ring().ToJsonString(), TestTracks.FileName);

        // The error doubles as the assertion message, so a refused ring shows its reason in the
        // test output.
        Assert.True(result.Succeeded, result.Error);
        var track = result.Track!;
        Assert.Equal("ring", track.Name);
        Assert.Equal(TestTracks.FileName, track.Source);
        Assert.False(track.WarmUp);
        Assert.Equal(16, track.Points.Length);
        Assert.All(track.Points, p => Assert.Equal(12f, p.Size));
        Assert.Equal(TrackDefinition.DefaultKerbWidth, track.KerbWidth);
        // The ring is about 314 m round (a radius of 50 m), so 0.93 leaves some 22 m from the
        // finish to the start, only just above the 20 m a race needs.
        Assert.Equal(0.93, track.TrackFinishPercent);
        Assert.Equal(5, track.NumberOfVehiclesInRace);
        Assert.Equal((24f, 30f), (track.MinBotAcceleration, track.MaxBotAcceleration));
        // The bad-field cases below rely on this order: props[0] is a cone, held to the shoulder
        // and allowed no size, and props[2] is the water, which has one.
        Assert.Equal([TrackPropKind.Cone, TrackPropKind.Billboard, TrackPropKind.Water], track.Props.Select(p => p.Kind));
        Assert.Equal(new System.Numerics.Vector2(10f, 8f), track.Props[2].Size);
    }

    /// <summary>
    /// Each case makes one edit to a valid ring: the path of the field, its new JSON text, and the
    /// problem expected. A null text removes the field, which gives "is missing"; a path the ring
    /// lacks adds one, so "roadwidth" is unknown because names are case-sensitive. Limits are tried
    /// at or just past the edge, such as 0 and 17 vehicles for a range of 1 to 16. 1e400 is valid
    /// JSON but too large for a double, hence the separate "finite number" message. A
    /// maxBotAcceleration of 23 fails only against the ring's minimum of 24.
    /// </summary>
    [Theory]
    [InlineData("ground", "\"lava\"", "\"ground\" must be one of \"grass\", \"sand\", \"water\"")]
    [InlineData("ground", "2", "\"ground\" must be one of \"grass\", \"sand\", \"water\"")]
    [InlineData("roadWidth", "-3", "\"roadWidth\" must be positive")]
    [InlineData("roadWidth", "0", "\"roadWidth\" must be positive")]
    [InlineData("roadWidth", "41", "\"roadWidth\" must be at most 40 metres")]
    [InlineData("roadWidth", "\"wide\"", "\"roadWidth\" must be a number")]
    [InlineData("roadWidth", null, "\"roadWidth\" is missing")]
    [InlineData("roadwidth", "12", "unknown field \"roadwidth\"")]
    [InlineData("name", null, "\"name\" is missing")]
    [InlineData("name", "\"\"", "\"name\" must be 1 to 32 letters, digits, spaces, '-' or '_'")]
    [InlineData("name", "\"../../etc\"", "\"name\" must be 1 to 32 letters, digits, spaces, '-' or '_'")]
    [InlineData("warmUp", "1", "\"warmUp\" must be true or false")]
    [InlineData("kerbWidth", "-1", "\"kerbWidth\" must be from 0 to 5 metres")]
    [InlineData("shoulderWidth", "25", "\"shoulderWidth\" must be from 0 to 20 metres")]
    [InlineData("trackStartPercent", "1", "\"trackStartPercent\" must be at least 0 and below 1")]
    [InlineData("trackStartPercent", "-0.1", "\"trackStartPercent\" must be at least 0 and below 1")]
    [InlineData("trackFinishPercent", "0", "\"trackFinishPercent\" must be above \"trackStartPercent\" and below 1")]
    [InlineData("trackFinishPercent", "1", "\"trackFinishPercent\" must be above \"trackStartPercent\" and below 1")]
    [InlineData("trackFinishPercent", "1e400", "\"trackFinishPercent\" must be a finite number")]
    [InlineData("numberOfVehiclesInRace", "2.5", "\"numberOfVehiclesInRace\" must be a whole number from 1 to 16")]
    [InlineData("numberOfVehiclesInRace", "0", "\"numberOfVehiclesInRace\" must be a whole number from 1 to 16")]
    [InlineData("numberOfVehiclesInRace", "17", "\"numberOfVehiclesInRace\" must be a whole number from 1 to 16")]
    [InlineData("minBotAcceleration", "-1", "\"minBotAcceleration\" must be from 0 to 1000")]
    [InlineData("maxBotAcceleration", "23", "\"maxBotAcceleration\" must be at least \"minBotAcceleration\"")]
    [InlineData("colours", "{ \"kerb\": \"red\" }", "\"colours.kerb\" must be a colour like \"#d23c32\"")]
    [InlineData("colours", "{ \"sky\": \"#ffffff\" }", "unknown field \"colours.sky\"")]
    [InlineData("points", "[]", "\"points\" must be an array of 4 to 2000 points")]
    [InlineData("points[2]", "[1, 2, 3]", "\"points[2]\" must be an object with a \"position\"")]
    [InlineData("points[2].position", "[1, 2]", "\"points[2].position\" must be an array of 3 numbers")]
    [InlineData("points[2].position", "[1, 2, \"3\"]", "\"points[2].position\" must be a number")]
    [InlineData("points[2].position", "[1, 2, 20000]", "\"points[2].position\" must lie within 10000 metres of the origin on every axis")]
    [InlineData("points[2].position", null, "\"points[2].position\" is missing")]
    [InlineData("points[1].width", "0", "\"points[1].width\" must be positive")]
    [InlineData("points[1].witdh", "10", "unknown field \"points[1].witdh\"")]
    [InlineData("points[3].up", "[1, 0, 0]", "\"points[3].up\" must point up, leaning at most 45 degrees from vertical")]
    [InlineData("points[3].up", "[0, 0, 0]", "\"points[3].up\" must point up, leaning at most 45 degrees from vertical")]
    [InlineData("points[3].up", "[0, -1, 0]", "\"points[3].up\" must point up, leaning at most 45 degrees from vertical")]
    [InlineData("points[5].position", "[50, 0.5, 0.3]", "\"points[5].position\" is closer than 1 m to the point before it")]
    [InlineData("props", "{}", "\"props\" must be an array of at most 1000 props")]
    [InlineData("props[0].kind", "\"tree\"", "\"props[0].kind\" must be one of \"cone\", \"barrel\", \"billboard\", \"water\"")]
    [InlineData("props[0].kind", null, "\"props[0].kind\" is missing")]
    [InlineData("props[1].percent", null, "\"props[1].percent\" is missing")]
    [InlineData("props[1].percent", "1", "\"props[1].percent\" must be at least 0 and below 1")]
    [InlineData("props[0].offset", "10", "\"props[0].offset\" puts the cone beyond the shoulder (at most 9.8 m there)")]
    [InlineData("props[1].offset", "-250", "\"props[1].offset\" must be from -200 to 200 metres")]
    [InlineData("props[0].size", "[1, 1]", "\"props[0].size\" applies to water only")]
    [InlineData("props[2].size", "[10, 0]", "\"props[2].size\" must be a width and a length from 0 to 200 metres")]
    public void A_bad_field_gives_one_line_naming_the_file_and_the_field(string path, string? json, string problem)
    {
        var result = TrackFile.Parse(TestTracks.Ring().With(path, json).ToJsonString(), TestTracks.FileName);

        Assert.False(result.Succeeded);
        Assert.Null(result.Track);
        // The whole line is compared, so a second problem appended to the first would fail the
        // test too.
        Assert.Equal($"{TestTracks.FileName}: {problem}", result.Error);
    }

    /// <summary>
    /// Positions count from one, in bytes within the line: in the second case two spaces, the
    /// quoted name, the colon and a space fill bytes 1 to 15, and the stray brace is byte 16. Valid
    /// JSON is refused as well when its root is an array or a name is repeated, so a duplicate
    /// never silently overrides the first value.
    /// </summary>
    [Theory]
    [InlineData("", "is not valid JSON (line 1, byte 1)")]
    [InlineData("{ \"name\": \"ring\",\n  \"roadWidth\": }", "is not valid JSON (line 2, byte 16)")]
    [InlineData("[1, 2, 3]", "must hold one JSON object")]
    [InlineData("{ \"name\": \"a\", \"name\": \"b\" }", "field \"name\" appears twice")]
    public void A_file_that_is_not_a_track_object_gives_one_line_saying_where(string text, string problem)
    {
        var result = TrackFile.Parse(text, TestTracks.FileName);

        Assert.Equal($"{TestTracks.FileName}: {problem}", result.Error);
    }

    [Fact]
    public void A_shape_that_cannot_be_raced_is_refused_with_the_point_to_change()
    {
        // Two straights 16 m apart joined by ends of about 8 m radius: too tight for a 12 m road.
        var hairpins = new JsonArray();
        // Indexes 3 and 7, at (8, 128) and (8, -8), are the tips of the two ends.
        foreach (var (x, z) in new[] { (0, 0), (0, 60), (0, 120), (8, 128), (16, 120), (16, 60), (16, 0), (8, -8) })
        {
            hairpins.Add(new JsonObject { ["position"] = new JsonArray(x, 0, z) });
        }

        var small = new JsonArray();
        // The sides add up to 80 m, but the curve through the corners bulges outward, which is why
        // 84 m is reported below.
        foreach (var (x, z) in new[] { (0, 0), (0, 20), (20, 20), (20, 0) })
        {
            small.Add(new JsonObject { ["position"] = new JsonArray(x, 0, z) });
        }

        // The props are emptied because they were placed for the ring; only the new shape is then
        // left to be refused.
        var tight = TrackFile.Parse(TestTracks.Ring().With("props", "[]").With("points", hairpins.ToJsonString()).ToJsonString(), TestTracks.FileName);
        var tiny = TrackFile.Parse(TestTracks.Ring().With("props", "[]").With("points", small.ToJsonString()).ToJsonString(), TestTracks.FileName);

        // Either tip may be named, since the two ends have the same shape, and the measured radius
        // is left open.
        Assert.Matches("^tracks/test\\.json: \"points\\[[37]\\]\" bends too tightly for the road: radius [0-9.]+ m where the road and its shoulders need 10\\.8 m$", tight.Error);
        Assert.Equal("tracks/test.json: \"points\" make a loop of 84 m; a track needs at least 100 m", tiny.Error);
    }

    /// <summary>
    /// Distances follow from the ring's 314 m: a finish at 0.001 is 0.3 m past the start, one at
    /// 0.99 leaves 3.1 m, and a start at 0.3 lies 94 m ahead of the grid. With the finish at 0.4
    /// the race is 126 m, so a last car at 135 m is far beyond its middle at 63 m. Raising only
    /// points[4] blames that point; raising points 4 to 6 makes a plateau, and the blame falls on
    /// points[7] at the foot of the drop.
    /// </summary>
    [Theory]
    [InlineData("\"trackFinishPercent\" puts the finish 0.3 m after the start; a race needs at least 100 m", "trackFinishPercent", "0.001")]
    [InlineData("\"trackFinishPercent\" leaves 3.1 m from the finish round to the start; at least 20 m are needed to see a car cross the line", "trackFinishPercent", "0.99")]
    [InlineData("\"trackStartPercent\" puts the start line 94 m ahead of the cars' grid at percent 0, which then lies nearer the finish than the start; at most 58 m", "trackStartPercent", "0.3")]
    [InlineData("\"numberOfVehiclesInRace\" puts the last car 135 m along the track, past the middle of the 126 m race", "trackFinishPercent", "0.4", "numberOfVehiclesInRace", "16")]
    [InlineData("\"points[4]\" makes the road climb or fall at 66 degrees; a car can take at most 30", "points[4].position", "[50, 30, 0]")]
    [InlineData("\"points[7]\" makes the road climb or fall at 65 degrees; a car can take at most 30", "points[4].position", "[50, 30, 0]", "points[5].position", "[46.194, 30, -19.134]", "points[6].position", "[35.355, 30, -35.355]")]
    public void A_race_no_car_could_finish_is_refused_naming_the_field(string problem, params string[] edits)
    {
        var track = TestTracks.Ring();
        // The edits come as path and value in turn, so their number must be even.
        for (var i = 0; i < edits.Length; i += 2)
        {
            // With changes the object in place, so its return value can be ignored and the edits
            // add up.
            track.With(edits[i], edits[i + 1]);
        }

        var result = TrackFile.Parse(track.ToJsonString(), TestTracks.FileName);

        Assert.Equal($"{TestTracks.FileName}: {problem}", result.Error);
    }

    /// <summary>
    /// The limit itself is allowed: 5000 m loads and 5100 m does not. A null error stands for
    /// success.
    /// </summary>
    [Theory]
    [InlineData(2500.0, null)]
    [InlineData(5000.0, null)]
    [InlineData(5100.0, "tracks/test.json: \"points\" make a loop of 5100 m; a track may be at most 5000 m")]
    public void A_loop_may_be_up_to_five_kilometres_long(double lengthMetres, string? error)
    {
        var result = TrackFile.Parse(TestTracks.Circle("long", lengthMetres, 250).ToJsonString(), TestTracks.FileName);

        Assert.Equal(error, result.Error);
    }

    [Fact]
    public void The_commented_example_in_the_readme_is_a_track_that_loads()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // Takes the first jsonc block, from just after its opening fence to the next fence. The
        // search expects a bare line feed after "jsonc", so the README needs to be checked out
        // with LF line endings.
        var start = readme.IndexOf("```jsonc\n", StringComparison.Ordinal) + "```jsonc\n".Length;
        var example = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];

        var result = TrackFile.Parse(example, "tracks/hill.json");

        Assert.True(result.Succeeded, result.Error);
        // Ties the test to the README: adding or removing a prop in the example means changing
        // this count.
        Assert.Equal(3, result.Track!.Props.Length);
    }

    /// <summary>
    /// Climbs from the folder the tests run in until one holds the solution file, so the result
    /// doesn't depend on the working directory or the depth of the build output. Throws if the root
    /// of the drive is reached first.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TapRally.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository root (TapRally.slnx) was not found above the tests");
    }

    [Fact]
    public void An_unreadable_file_gives_one_line_and_no_exception()
    {
        // The folder is missing as well as the file, and Load has to turn that failure into a
        // result instead of letting the exception out.
        var result = TrackFile.Load(Path.Combine(Path.GetTempPath(), "no such folder", "missing.json"));

        Assert.False(result.Succeeded);
        // Only the file name is kept, under "tracks/"; the reason in the brackets is not compared.
        Assert.StartsWith("tracks/missing.json: cannot be read (", result.Error);
        Assert.DoesNotContain('\n', result.Error!);
    }
}
