using System.Text.Json.Nodes;
using TapRally.Game.Content;

namespace TapRally.Game.Tests.Tracks;

/// <summary>A small valid track file and ways to spoil it one field at a time.</summary>
internal static class TestTracks
{
    public const string FileName = "tracks/test.json";

    /// <summary>A 314 m ring of 16 points (radius 50) finishing at 0.93 (22 m before the start) with a cone, a billboard and a pond.</summary>
    public static JsonObject Ring()
    {
        var ring = Circle("ring", 2.0 * Math.PI * 50.0, 16);
        ring["trackFinishPercent"] = 0.93;
        ring["props"] = new JsonArray(
            new JsonObject { ["kind"] = "cone", ["percent"] = 0.25, ["offset"] = 3 },
            new JsonObject { ["kind"] = "billboard", ["percent"] = 0.5, ["offset"] = -25 },
            new JsonObject { ["kind"] = "water", ["percent"] = 0.75, ["offset"] = 20, ["size"] = new JsonArray(10, 8) });
        return ring;
    }

    /// <summary>A flat circle of <paramref name="pointCount"/> points, about <paramref name="lengthMetres"/> round, finishing at 0.97 of it, without props.</summary>
    public static JsonObject Circle(string name, double lengthMetres, int pointCount)
    {
        var radius = lengthMetres / (2.0 * Math.PI);
        var points = new JsonArray();
        for (var i = 0; i < pointCount; i++)
        {
            var angle = 2.0 * Math.PI * i / pointCount;
            points.Add(new JsonObject { ["position"] = new JsonArray(Math.Round(radius * Math.Sin(angle), 3), 0, Math.Round(radius * Math.Cos(angle), 3)) });
        }

        return new JsonObject
        {
            ["name"] = name,
            ["roadWidth"] = 12,
            ["trackStartPercent"] = 0,
            ["trackFinishPercent"] = 0.97,
            ["numberOfVehiclesInRace"] = 5,
            ["minBotAcceleration"] = 24,
            ["maxBotAcceleration"] = 30,
            ["points"] = points,
        };
    }

    /// <summary>A 628 m circle of 40 points over one hill whose steepest slope, halfway up either side, is <paramref name="slopeDegrees"/>.</summary>
    public static JsonObject Hill(double slopeDegrees)
    {
        const double radius = 100.0;
        var height = 2.0 * radius * Math.Tan(slopeDegrees * Math.PI / 180.0);
        var hill = Circle("hill", 2.0 * Math.PI * radius, 40);
        var points = hill["points"]!.AsArray();
        for (var i = 0; i < points.Count; i++)
        {
            points[i]!["position"]![1] = Math.Round(height * (1.0 - Math.Cos(2.0 * Math.PI * i / points.Count)) / 2.0, 3);
        }

        return hill;
    }

    public static TrackDefinition RingTrack() => TrackFile.Parse(Ring().ToJsonString(), FileName).Track!;

    /// <summary>
    /// Sets (or, for <paramref name="json"/> null, removes) the field at <paramref name="path"/>,
    /// e.g. "points[2].width"; <paramref name="json"/> is raw JSON.
    /// </summary>
    public static JsonObject With(this JsonObject root, string path, string? json)
    {
        // For "points[2].width" the first part steps into element 2 and the second, being last, is
        // set or removed.
        JsonNode parent = root;
        var parts = path.Split('.');
        for (var i = 0; i < parts.Length; i++)
        {
            var (name, index) = Split(parts[i]);
            var last = i == parts.Length - 1;
            if (index is null)
            {
                if (last)
                {
                    if (json is null)
                    {
                        parent.AsObject().Remove(name);
                    }
                    else
                    {
                        // The text "null" stores a JSON null here, which differs from a null
                        // argument: that removes the field.
                        parent[name] = JsonNode.Parse(json);
                    }

                    return root;
                }

                // Parts before the last must already exist, as nothing is created on the way.
                parent = parent[name]!;
                continue;
            }

            var array = parent[name]!.AsArray();
            if (last)
            {
                if (json is null)
                {
                    array.RemoveAt(index.Value);
                }
                else
                {
                    array[index.Value] = JsonNode.Parse(json);
                }

                return root;
            }

            parent = array[index.Value]!;
        }

        return root;
    }

    private static (string Name, int? Index) Split(string part)
    {
        var bracket = part.IndexOf('[');
        // "points[2]" has its bracket at 6, so the name is the first 6 characters and the index is
        // the text between the brackets, "2".
        return bracket < 0 ? (part, null) : (part[..bracket], int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
