/*
 * Turns the JSON text of one track file into a checked TrackDefinition, or throws a
 * TrackFormatException for the first fault met. Read drives the work: it parses the text, rejects
 * unknown and repeated fields, reads the single values, then the points and props, and builds the
 * definition. Only then can the checks that need the finished curve run: loop shape, race
 * distances and prop offsets. The small typed readers below it pair each lookup with its limits
 * and build the error text through Fault. The only state is the display name put at the head of
 * each message.
 */
using System.Numerics;
using System.Text.Json;
using TapRally.Engine;
using TapRally.Engine.Splines;

namespace TapRally.Game.Content;

/// <summary>Reads and checks one track file's JSON; throws <see cref="TrackFormatException"/> at the first fault.</summary>
internal sealed class TrackReader
{
    public const int MaxVehicles = 16;
    /// <summary>
    /// Limits the track-wide width and each point's own width alike, since both go through Width.
    /// </summary>
    public const float MaxRoadWidth = 40f;
    /// <summary>
    /// Applies to each axis separately, and to the components of "up" as well as "position",
    /// because both are read by Vector.
    /// </summary>
    public const float MaxCoordinate = 10_000f;
    /// <summary>
    /// Measured along the rebuilt curve, not as the sum of straight lines between the points.
    /// </summary>
    public const double MinTrackLength = 100.0;

    /// <summary>Longest loop, in metres: a lap of about four minutes (230 s on a plain circle).</summary>
    public const double MaxTrackLength = 5000.0;

    /// <summary>Shortest race from the start line to the finish line, in metres.</summary>
    public const double MinRaceLength = 100.0;

    /// <summary>
    /// Shortest stretch from the finish line round to the start line, in metres. A car's progress
    /// stays at the finish over the first half of it, and the lap watch, sampling about three times
    /// a second, must see a car at full speed (some 26 m/s) there: 10 m take 0.38 s.
    /// </summary>
    public const double MinRunOutLength = 20.0;

    /// <summary>Steepest slope of the road, up or down, in degrees from level; cars climb 60 degrees, slowly.</summary>
    public const float MaxSlopeDegrees = 30f;
    /// <summary>
    /// Straight-line distance between neighbouring points, the last and the first included.
    /// </summary>
    public const float MinPointSpacing = 1f;

    /// <summary>Steepest banking of a point's up direction, in degrees from vertical.</summary>
    public const float MaxBankDegrees = 45f;

    /// <summary>Clearance kept between the inner edge of the shoulder and the centre of a bend, in metres.</summary>
    public const float BendClearance = 1f;

    /// <summary>
    /// The names CheckFields accepts at the top level. A new field must be added here as well as
    /// read in Read, or files that use it are rejected as unknown.
    /// </summary>
    private static readonly string[] RootFields =
    [
        "name", "warmUp", "roadWidth", "kerbWidth", "shoulderWidth", "trackStartPercent", "trackFinishPercent",
        "numberOfVehiclesInRace", "minBotAcceleration", "maxBotAcceleration", "colours", "ground", "points", "props",
    ];

    private static readonly string[] PointFields = ["position", "width", "up"];
    private static readonly string[] PropFields = ["kind", "percent", "offset", "size"];
    private static readonly string[] ColourFields = ["asphalt", "kerb", "dirt", "ground"];
    /// <summary>
    /// Order matters: an entry's index is cast to TrackPropKind, so the list must follow that
    /// enum's order.
    /// </summary>
    private static readonly string[] PropKinds = ["cone", "barrel", "billboard", "water"];
    /// <summary>
    /// Order matters: an entry's index is cast to TrackGround, so "sand" at index 1 must stay
    /// TrackGround.Sand.
    /// </summary>
    private static readonly string[] GroundKinds = ["grass", "sand", "water"];

    /// <summary>
    /// The name errors show, such as "tracks/1-meadow.json". It is never opened here, and it also
    /// becomes the definition's Source.
    /// </summary>
    private readonly string _file;

    public TrackReader(string file)
    {
        _file = file;
    }

    /// <summary>
    /// Faults in the content leave as TrackFormatException, the one type TrackFile.Parse turns into
    /// a failed result. A new check must throw the same type, or the exception passes through Parse
    /// to its caller.
    /// </summary>
    public TrackDefinition Read(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TrackFormatException($"{_file}: is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})", e);
        }

        // The elements read below are views into the document and are unusable once it is
        // disposed, so values are copied into strings, numbers and arrays before this block ends.
        using (document)
        {
            var root = document.RootElement;
            // Text such as [] or null is valid JSON and gets this far, but the property lookups
            // below work on objects only.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new TrackFormatException($"{_file}: must hold one JSON object");
            }

            // Runs before any value is read, so a misspelt "roadwidth" is reported as unknown
            // rather than as a missing "roadWidth".
            CheckFields(root, "", RootFields);
            var name = Name(root);
            var warmUp = Bool(root, "warmUp", "warmUp", false);
            // A null fallback makes the field required. This width must be read before the points,
            // which take it where they give none.
            var roadWidth = Width(root, "roadWidth", "roadWidth", null);
            var kerbWidth = (float)Number(root, "kerbWidth", "kerbWidth", TrackDefinition.DefaultKerbWidth, 0.0, 5.0, "must be from 0 to 5 metres");
            var shoulderWidth = (float)Number(root, "shoulderWidth", "shoulderWidth", TrackDefinition.DefaultShoulderWidth, 0.0, 20.0, "must be from 0 to 20 metres");
            var start = Number(root, "trackStartPercent", "trackStartPercent", null, 0.0, 1.0, "must be at least 0 and below 1", upperOpen: true);
            var finish = Number(root, "trackFinishPercent", "trackFinishPercent", null, 0.0, 1.0, "must be above \"trackStartPercent\" and below 1", upperOpen: true);
            // Number has only checked the range from 0 to 1, so the order of the two percents is
            // tested here. Equal percents fail too, as they would leave a race of no length.
            if (!(finish > start))
            {
                throw Fault("trackFinishPercent", "must be above \"trackStartPercent\" and below 1");
            }

            var vehicles = WholeNumber(root, "numberOfVehiclesInRace", 1, MaxVehicles);
            var minBot = (float)Number(root, "minBotAcceleration", "minBotAcceleration", null, 0.0, 1000.0, "must be from 0 to 1000");
            var maxBot = (float)Number(root, "maxBotAcceleration", "maxBotAcceleration", null, 0.0, 1000.0, "must be from 0 to 1000");
            // Equal values pass and give the bots a single acceleration.
            if (maxBot < minBot)
            {
                throw Fault("maxBotAcceleration", "must be at least \"minBotAcceleration\"");
            }

            var colours = Colours(root);
            var ground = Ground(root);
            var points = Points(root, roadWidth);
            var definition = new TrackDefinition
            {
                Name = name,
                Source = _file,
                WarmUp = warmUp,
                Points = points,
                RoadWidth = roadWidth,
                KerbWidth = kerbWidth,
                ShoulderWidth = shoulderWidth,
                TrackStartPercent = start,
                TrackFinishPercent = finish,
                NumberOfVehiclesInRace = vehicles,
                MinBotAcceleration = minBot,
                MaxBotAcceleration = maxBot,
                Colours = colours,
                Ground = ground,
                Props = Props(root),
            };

            // The curve serves the checks alone and is not kept in the definition; TrackGeometry
            // creates its own. The shape check comes first, so the race distances are worked out
            // on a loop whose length is already within limits.
            var curve = definition.CreateCurve();
            CheckShape(definition, curve);
            CheckRace(definition, curve);
            CheckProps(definition, curve);
            return definition;
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)" inside
    /// ?? and switch expressions and the compiler still sees that the path ends.
    /// </summary>
    private TrackFormatException Fault(string field, string problem) => new($"{_file}: \"{field}\" {problem}");

    /// <summary>
    /// Expects an object element. The prefix gives the place of a nested field, so a misspelt
    /// "widht" in the fourth point is reported as "points[3].widht". Names are compared exactly,
    /// case included.
    /// </summary>
    private void CheckFields(JsonElement element, string prefix, string[] known)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw new TrackFormatException($"{_file}: unknown field \"{prefix}{property.Name}\"");
            }

            // The JSON document keeps repeated properties and a lookup finds the last of them, so
            // without this test an earlier value would be silently overridden.
            if (!seen.Add(property.Name))
            {
                throw new TrackFormatException($"{_file}: field \"{prefix}{property.Name}\" appears twice");
            }
        }
    }

    private string Name(JsonElement root)
    {
        if (!root.TryGetProperty("name", out var value))
        {
            throw Fault("name", "is missing");
        }

        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : null;
        // Comparing the trimmed length rejects spaces at either end while allowing them inside:
        // "my meadow" passes, " meadow" does not. A value that is not a string arrives here as
        // null and gets the same message.
        if (text is null || text.Length is 0 or > 32 || text.Trim().Length != text.Length || !text.All(c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_'))
        {
            throw Fault("name", "must be 1 to 32 letters, digits, spaces, '-' or '_'");
        }

        return text;
    }

    private TrackGround Ground(JsonElement root)
    {
        if (!root.TryGetProperty("ground", out var value))
        {
            return TrackGround.Grass;
        }

        // A value that is not a string and an unknown word both give -1, and so the same fault.
        var index = value.ValueKind == JsonValueKind.String ? Array.IndexOf(GroundKinds, value.GetString()) : -1;
        return index >= 0 ? (TrackGround)index : throw Fault("ground", "must be one of \"grass\", \"sand\", \"water\"");
    }

    /// <summary>
    /// The name is what is looked up in the element; the path is what the error shows. They differ
    /// only for nested fields.
    /// </summary>
    private bool Bool(JsonElement element, string name, string path, bool fallback)
    {
        if (!element.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        // Only the JSON literals count; the string "true", the number 1 and null are all faults.
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(path, "must be true or false"),
        };
    }

    /// <summary>
    /// With no fallback the field is required; a fallback is returned without a range check. The
    /// range text is the message itself, so it must be kept in step with min and max by hand. With
    /// upperOpen the maximum itself is refused, as for percents, where 1 is out of range.
    /// </summary>
    private double Number(JsonElement element, string name, string path, double? fallback, double min, double max, string range, bool upperOpen = false)
    {
        if (!element.TryGetProperty(name, out var value))
        {
            return fallback ?? throw Fault(path, "is missing");
        }

        var number = Finite(value, path);
        if (number < min || number > max || (upperOpen && number >= max))
        {
            throw Fault(path, range);
        }

        return number;
    }

    private double Finite(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Fault(path, "must be a number");
        }

        // A literal such as 1e999 is valid JSON but can come back as infinity, which must not
        // reach the geometry.
        if (!value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            throw Fault(path, "must be a finite number");
        }

        return number;
    }

    /// <summary>
    /// Accepts widths above 0 and up to and including MaxRoadWidth. The fallback is returned
    /// unchecked; for points it is the track's own width, which has already passed through here.
    /// </summary>
    private float Width(JsonElement element, string name, string path, float? fallback)
    {
        if (!element.TryGetProperty(name, out var value))
        {
            return fallback ?? throw Fault(path, "is missing");
        }

        var width = Finite(value, path);
        if (width <= 0.0)
        {
            throw Fault(path, "must be positive");
        }

        if (width > MaxRoadWidth)
        {
            throw Fault(path, $"must be at most {MaxRoadWidth} metres");
        }

        return (float)width;
    }

    private int WholeNumber(JsonElement element, string name, int min, int max)
    {
        if (!element.TryGetProperty(name, out var value))
        {
            throw Fault(name, "is missing");
        }

        var number = Finite(value, name);
        // Tests the value, not its spelling: 5.0 passes as 5 and 5.5 fails. With the range tested
        // as well, the cast below cannot overflow or drop a fraction.
        if (number != Math.Floor(number) || number < min || number > max)
        {
            throw Fault(name, $"must be a whole number from {min} to {max}");
        }

        return (int)number;
    }

    private Vector3 Vector(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
        {
            throw Fault(path, "must be an array of 3 numbers");
        }

        var x = Finite(value[0], path);
        var y = Finite(value[1], path);
        var z = Finite(value[2], path);
        // Tested on the doubles, before they are narrowed to floats.
        if (Math.Abs(x) > MaxCoordinate || Math.Abs(y) > MaxCoordinate || Math.Abs(z) > MaxCoordinate)
        {
            throw Fault(path, $"must lie within {MaxCoordinate} metres of the origin on every axis");
        }

        return new Vector3((float)x, (float)y, (float)z);
    }

    private TrackColours Colours(JsonElement root)
    {
        if (!root.TryGetProperty("colours", out var value))
        {
            return TrackColours.Default;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Fault("colours", "must be an object");
        }

        CheckFields(value, "colours.", ColourFields);
        // Each colour falls back on its own, so a file may give only "kerb" and keep the other
        // defaults.
        var defaults = TrackColours.Default;
        return new TrackColours
        {
            Asphalt = Colour(value, "asphalt", defaults.Asphalt),
            Kerb = Colour(value, "kerb", defaults.Kerb),
            Dirt = Colour(value, "dirt", defaults.Dirt),
            Ground = Colour(value, "ground", defaults.Ground),
        };
    }

    private Color Colour(JsonElement colours, string name, Color fallback)
    {
        if (!colours.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        // The length of 7 holds the format to '#' and six more characters, whatever other forms
        // the hex parser may accept.
        if (value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: 7 } text || text[0] != '#' || !Color.TryParseHex(text, out var colour))
        {
            throw Fault("colours." + name, "must be a colour like \"#d23c32\"");
        }

        return colour;
    }

    /// <summary>
    /// Reads the points in two passes: the first validates and fills the array, the second measures
    /// the gaps, which needs the last point in place before the first can be compared with it.
    /// </summary>
    private SplinePoint[] Points(JsonElement root, float roadWidth)
    {
        if (!root.TryGetProperty("points", out var array))
        {
            throw Fault("points", "is missing");
        }

        // The kind is tested first because asking for the array length of any other kind throws.
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() < 4 || array.GetArrayLength() > 2000)
        {
            throw Fault("points", "must be an array of 4 to 2000 points");
        }

        var points = new SplinePoint[array.GetArrayLength()];
        // Despite its name this is the smallest allowed Y of a unit up vector. That Y is the
        // cosine of the lean, so 45 degrees gives about 0.707 and a steeper lean gives less. The
        // small allowance lets [1, 1, 0], exactly at the limit, survive rounding.
        var maxLean = MathF.Cos(MaxBankDegrees * MathX.Deg2Rad) - 1e-6f;
        for (var i = 0; i < points.Length; i++)
        {
            var path = $"points[{i}]";
            var element = array[i];
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Fault(path, "must be an object with a \"position\"");
            }

            CheckFields(element, path + ".", PointFields);
            if (!element.TryGetProperty("position", out var position))
            {
                throw Fault(path + ".position", "is missing");
            }

            var up = Vector3.UnitY;
            if (element.TryGetProperty("up", out var upValue))
            {
                up = Vector(upValue, path + ".up");
                // The length test must come first: normalising a zero vector gives NaN, and a NaN
                // compared with the limit is false, so it would pass. An up of [0.1, 1, 0]
                // normalises to a Y of about 0.995 and is accepted.
                if (up.LengthSquared() < 1e-12f || Vector3.Normalize(up).Y < maxLean)
                {
                    throw Fault(path + ".up", $"must point up, leaning at most {MaxBankDegrees} degrees from vertical");
                }

                // Files may give a vector of any length; the spline point gets a unit one.
                up = Vector3.Normalize(up);
            }

            points[i] = new SplinePoint(Vector(position, path + ".position"), up, Width(element, "width", path + ".width", roadWidth));
        }

        for (var i = 0; i < points.Length; i++)
        {
            // Adding the length before the remainder keeps the index from going negative: with 4
            // points, point 0 is compared with point 3. A file that closes the loop by repeating
            // its first point therefore fails, at distance 0.
            var previous = points[(i + points.Length - 1) % points.Length].Position;
            if (Vector3.Distance(previous, points[i].Position) < MinPointSpacing)
            {
                throw Fault($"points[{i}].position", $"is closer than {MinPointSpacing} m to the point before it");
            }
        }

        return points;
    }

    /// <summary>
    /// Checks what can be judged without the curve; whether a cone or barrel stands on the road or
    /// shoulder is left to CheckProps.
    /// </summary>
    private TrackProp[] Props(JsonElement root)
    {
        if (!root.TryGetProperty("props", out var array))
        {
            return [];
        }

        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() > 1000)
        {
            throw Fault("props", "must be an array of at most 1000 props");
        }

        var props = new TrackProp[array.GetArrayLength()];
        for (var i = 0; i < props.Length; i++)
        {
            var path = $"props[{i}]";
            var element = array[i];
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Fault(path, "must be an object with a \"kind\" and a \"percent\"");
            }

            CheckFields(element, path + ".", PropFields);
            if (!element.TryGetProperty("kind", out var kindValue))
            {
                throw Fault(path + ".kind", "is missing");
            }

            var kindIndex = kindValue.ValueKind == JsonValueKind.String ? Array.IndexOf(PropKinds, kindValue.GetString()) : -1;
            if (kindIndex < 0)
            {
                throw Fault(path + ".kind", "must be one of \"cone\", \"barrel\", \"billboard\", \"water\"");
            }

            var kind = (TrackPropKind)kindIndex;
            var percent = Number(element, "percent", path + ".percent", null, 0.0, 1.0, "must be at least 0 and below 1", upperOpen: true);
            // A prop without an offset stands on the centre line.
            var offset = (float)Number(element, "offset", path + ".offset", 0.0, -200.0, 200.0, "must be from -200 to 200 metres");
            // Stays zero for the kinds other than water, for which a given size is a fault.
            var size = Vector2.Zero;
            if (element.TryGetProperty("size", out var sizeValue))
            {
                if (kind != TrackPropKind.Water)
                {
                    throw Fault(path + ".size", "applies to water only");
                }

                if (sizeValue.ValueKind != JsonValueKind.Array || sizeValue.GetArrayLength() != 2)
                {
                    throw Fault(path + ".size", "must be an array of 2 numbers");
                }

                size = new Vector2((float)Finite(sizeValue[0], path + ".size"), (float)Finite(sizeValue[1], path + ".size"));
                // Zero is refused and 200 is allowed, for each side separately.
                if (size.X is <= 0f or > 200f || size.Y is <= 0f or > 200f)
                {
                    throw Fault(path + ".size", "must be a width and a length from 0 to 200 metres");
                }
            }
            else if (kind == TrackPropKind.Water)
            {
                // A pond without a size is 20 m wide and 12 m long.
                size = new Vector2(20f, 12f);
            }

            props[i] = new TrackProp(kind, percent, offset, size);
        }

        return props;
    }

    /// <summary>The loop must be long enough to race, and no bend so tight that the road and its shoulders fold over themselves.</summary>
    private void CheckShape(TrackDefinition definition, SplineCurve curve)
    {
        if (curve.Length < MinTrackLength)
        {
            throw Fault("points", $"make a loop of {curve.Length:0} m; a track needs at least {MinTrackLength:0} m");
        }

        if (curve.Length > MaxTrackLength)
        {
            throw Fault("points", $"make a loop of {curve.Length:0} m; a track may be at most {MaxTrackLength:0} m");
        }

        // The result names the point to blame, so the message can lead the file's writer to it. A
        // slope of exactly the limit passes.
        var steepest = TrackShape.SteepestSlope(curve);
        if (steepest.Degrees > MaxSlopeDegrees)
        {
            throw Fault($"points[{steepest.PointIndex}]", $"makes the road climb or fall at {steepest.Degrees:0} degrees; a car can take at most {MaxSlopeDegrees:0}");
        }

        // The radius needed comes from the definition as well as the curve, so widening the road
        // or its shoulders can make an unchanged bend fail.
        var tightest = TrackShape.TightestBend(definition, curve);
        if (tightest.Radius < tightest.Needed)
        {
            throw Fault($"points[{tightest.PointIndex}]", $"bends too tightly for the road: radius {tightest.Radius:0.0} m where the road and its shoulders need {tightest.Needed:0.0} m");
        }
    }

    /// <summary>
    /// The race must be one a car can finish: long enough, with room past the finish line for the
    /// lap watch to see a car cross it, and the cars' starting row (from percent 0, where the
    /// player's car stands, forward) behind the halfway mark, so no car starts at the finish.
    /// </summary>
    private void CheckRace(TrackDefinition definition, SplineCurve curve)
    {
        var length = curve.Length;
        var race = (definition.TrackFinishPercent - definition.TrackStartPercent) * length;
        // The rest of the loop, from the finish through percent 0 to the start. On a 500 m loop
        // with start 0 and finish 0.95 the race is 475 m and this is 25 m. As the two add up to
        // the length, passing both tests below takes a loop of at least 120 m.
        var runOut = length - race;
        if (race < MinRaceLength)
        {
            throw Fault("trackFinishPercent", $"puts the finish {race:0.#} m after the start; a race needs at least {MinRaceLength:0} m");
        }

        if (runOut < MinRunOutLength)
        {
            throw Fault("trackFinishPercent", $"leaves {runOut:0.#} m from the finish round to the start; at least {MinRunOutLength:0} m are needed to see a car cross the line");
        }

        // The cars stand before the start line when it lies past percent 0; there they must be
        // nearer the start than the finish, or their progress reads the finish.
        var gridToStart = definition.TrackStartPercent * length;
        if (gridToStart > runOut / 2.0)
        {
            throw Fault("trackStartPercent", $"puts the start line {gridToStart:0} m ahead of the cars' grid at percent 0, which then lies nearer the finish than the start; at most {runOut / 2.0:0} m");
        }

        // The first car stands at percent 0, so there is one gap fewer than there are cars, and a
        // single car makes a row of 0 m.
        var row = (definition.NumberOfVehiclesInRace - 1) * RaceScene.DistanceBetweenCars;
        // Only the part of the row past the start line counts against the race. The difference is
        // negative when the whole row stands behind the line, and that passes.
        if (row - gridToStart > race / 2.0)
        {
            throw Fault("numberOfVehiclesInRace", $"puts the last car {row:0} m along the track, past the middle of the {race:0} m race");
        }
    }

    /// <summary>
    /// Runs on the curve because the road width, and with it the shoulder's edge, can change from
    /// point to point.
    /// </summary>
    private void CheckProps(TrackDefinition definition, SplineCurve curve)
    {
        for (var i = 0; i < definition.Props.Length; i++)
        {
            var prop = definition.Props[i];
            // Billboards and ponds may lie beyond the shoulder: TrackGeometry puts such
            // billboards, and all ponds, at ground height. Cones and barrels are placed on the
            // road's surface wherever they are, so they must be within its edge.
            if (prop.Kind is not (TrackPropKind.Cone or TrackPropKind.Barrel))
            {
                continue;
            }

            var edge = TrackShape.ShoulderEdge(definition, curve.Evaluate(prop.Percent).Size);
            // The sign of the offset only tells left from right, so one limit serves both sides; a
            // prop exactly on the edge passes.
            if (MathF.Abs(prop.Offset) > edge)
            {
                throw Fault($"props[{i}].offset", $"puts the {(prop.Kind == TrackPropKind.Cone ? "cone" : "barrel")} beyond the shoulder (at most {edge:0.0} m there)");
            }
        }
    }
}
