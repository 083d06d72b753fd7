using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Content;

/// <summary>The game's pictures, drawn in code: the count pictures, the steering wheel and the pointer arrow.</summary>
public static class Pictures
{
    /// <summary>Colour of the steering wheel's rim.</summary>
    public static readonly Color WheelColor = Color.FromBytes(40, 44, 52);

    /// <summary>Colour of the count pictures' faces.</summary>
    public static readonly Color CountColor = Color.FromBytes(255, 214, 0);

    // Seven-segment-like strokes on a 0..1 box per glyph: enough for 3, 2, 1 and the word GO.
    private static readonly Dictionary<char, (float X0, float Y0, float X1, float Y1)[]> Strokes = new()
    {
        ['1'] = [(0.5f, 0f, 0.5f, 1f), (0.5f, 1f, 0.25f, 0.8f), (0.25f, 0f, 0.75f, 0f)],
        ['2'] = [(0f, 1f, 1f, 1f), (1f, 1f, 1f, 0.5f), (1f, 0.5f, 0f, 0.5f), (0f, 0.5f, 0f, 0f), (0f, 0f, 1f, 0f)],
        ['3'] = [(0f, 1f, 1f, 1f), (1f, 1f, 1f, 0f), (0.2f, 0.5f, 1f, 0.5f), (0f, 0f, 1f, 0f)],
        ['G'] = [(1f, 1f, 0f, 1f), (0f, 1f, 0f, 0f), (0f, 0f, 1f, 0f), (1f, 0f, 1f, 0.5f), (1f, 0.5f, 0.5f, 0.5f)],
        ['O'] = [(0f, 0f, 0f, 1f), (0f, 1f, 1f, 1f), (1f, 1f, 1f, 0f), (1f, 0f, 0f, 0f)],
        ['!'] = [(0.5f, 1f, 0.5f, 0.35f), (0.5f, 0.02f, 0.5f, 0.05f)],
    };

    /// <summary>The count picture for <paramref name="count"/> (3, 2, 1), or the start picture for 0.</summary>
    public static Sprite Count(int count)
    {
        // Any count outside 1 to 3, negative numbers included, gives the start picture.
        var text = count is >= 1 and <= 3 ? count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "GO!";
        var name = count is >= 1 and <= 3 ? $"count {count}" : "count start";
        const int height = 160;
        // Three glyphs take 3 * 70 + 2 * 26 = 262 pixels, so 320 leaves 29 on either side.
        var width = text.Length == 1 ? 160 : 320;
        var texture = new Texture2D(name, width, height);
        var paint = new Paint(texture);
        // The dark pass must come first: the face is 10 pixels thinner, which leaves a 5 pixel
        // outline around it.
        DrawWord(paint, text, width, height, 26f, Color.FromBytes(30, 30, 30));
        DrawWord(paint, text, width, height, 16f, CountColor);
        return new Sprite(name, texture);
    }

    /// <summary>The steering wheel seen from the driver: rim, three spokes and a hub, with a mark at the top.</summary>
    public static Sprite SteeringWheel()
    {
        const int size = 256;
        var texture = new Texture2D("steering wheel", size, size);
        var paint = new Paint(texture);
        var c = new Vector2(size / 2f);
        // This ring covers radii 89 to 119 and the lighter one 95 to 113, leaving a dark border of
        // 6 pixels on both edges of the rim.
        paint.Ring(c, 104f, 30f, WheelColor);
        paint.Ring(c, 104f, 18f, Color.FromBytes(70, 76, 88));
        paint.Line(c, c + new Vector2(-100f, 10f), 22f, WheelColor);
        paint.Line(c, c + new Vector2(100f, 10f), 22f, WheelColor);
        paint.Line(c, c + new Vector2(0f, -100f), 22f, WheelColor);
        // Painted after the spokes so that the hub hides where they meet.
        paint.Circle(c, 34f, Color.FromBytes(30, 33, 40));
        paint.Circle(c, 18f, Color.FromBytes(220, 40, 40));
        // With its round ends the mark spans radii 87 to 121, just past both edges of the rim, and
        // it is painted last to lie on top.
        paint.Line(c + new Vector2(0f, 92f), c + new Vector2(0f, 116f), 10f, Color.FromBytes(220, 40, 40));
        return new Sprite("steering wheel", texture);
    }

    /// <summary>An arrow pointing down (the marker above the player's car).</summary>
    public static Sprite Arrow()
    {
        const int size = 128;
        var texture = new Texture2D("arrow", size, size);
        var paint = new Paint(texture);
        var outline = Color.FromBytes(30, 30, 30);
        Vector2[] head = [new(12f, 64f), new(64f, 6f), new(116f, 64f)];
        Vector2[] shaft = [new(40f, 64f), new(88f, 64f), new(88f, 122f), new(40f, 122f)];
        // Taking the smaller distance merges head and shaft into one shape, so no outline runs
        // between them; subtracting 5 grows it by 5 pixels. Their common edge at y = 64 falls
        // between pixel rows, so centres at 63.5 and 64.5 are both half a pixel inside and get
        // full coverage.
        paint.Shape(p => MathF.Min(PolygonDistanceCcw(p, head), PolygonDistanceCcw(p, shaft)) - 5f, outline);
        paint.Shape(p => MathF.Min(PolygonDistanceCcw(p, head), PolygonDistanceCcw(p, shaft)), Color.FromBytes(60, 220, 90));
        return new Sprite("arrow", texture, new Vector2(0.5f, 0f));
    }

    /// <summary>
    /// A white rounded bar, <paramref name="width"/> × <paramref name="height"/> pixels with fully
    /// round ends, tinted by the image that shows it (buttons' labels, the progress bar). Drawn at
    /// the size it is shown at, so its ends stay round.
    /// </summary>
    public static Sprite Pill(string name, int width, int height)
    {
        var texture = new Texture2D(name, width, height);
        var paint = new Paint(texture);
        var r = height / 2f;
        paint.Line(new Vector2(r, r), new Vector2(width - r, r), height - 1f, Color.White);
        return new Sprite(name, texture);
    }

    /// <summary>A white disc, tinted by the image that shows it.</summary>
    public static Sprite Disc(string name, int size)
    {
        var texture = new Texture2D(name, size, size);
        new Paint(texture).Circle(new Vector2(size / 2f), (size / 2f) - 0.5f, Color.White);
        return new Sprite(name, texture);
    }

    /// <summary>A soft white dot for particles.</summary>
    public static Texture2D SoftDot()
    {
        const int size = 32;
        var texture = new Texture2D("soft dot", size, size);
        var c = new Vector2(size / 2f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / (size / 2f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                // The smoothstep curve flattens the fade at the centre and the rim: a = 0.5 stays
                // 0.5, but a = 0.25 drops to about 0.16. Colour stays white throughout and only
                // alpha falls, reaching zero at the circle's edge.
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - (2f * a))));
            }
        }

        return texture;
    }

    private static void DrawWord(Paint paint, string text, int width, int height, float thickness, Color color)
    {
        var glyphWidth = 70f;
        var glyphHeight = 104f;
        var gap = 26f;
        // Gaps lie only between glyphs, so a single glyph is 70 wide and starts at x = 45 in a 160
        // pixel picture.
        var total = (text.Length * glyphWidth) + ((text.Length - 1) * gap);
        var x0 = (width - total) / 2f;
        var y0 = (height - glyphHeight) / 2f;
        var segments = new List<(Vector2, Vector2)>();
        for (var g = 0; g < text.Length; g++)
        {
            if (!Strokes.TryGetValue(text[g], out var strokes))
            {
                // A character without strokes is left blank but keeps its cell, since the origin
                // depends on g.
                continue;
            }

            var origin = new Vector2(x0 + (g * (glyphWidth + gap)), y0);
            foreach (var (ax, ay, bx, by) in strokes)
            {
                segments.Add((origin + new Vector2(ax * glyphWidth, ay * glyphHeight), origin + new Vector2(bx * glyphWidth, by * glyphHeight)));
            }
        }

        // The strokes are painted as one shape using the nearest segment. Painted one by one,
        // their soft edges would blend twice where they overlap. With no segments the distance
        // stays huge and nothing is painted.
        paint.Shape(
            p =>
            {
                var d = float.MaxValue;
                foreach (var (a, b) in segments)
                {
                    d = MathF.Min(d, Paint.SegmentDistance(p, a, b));
                }

                return d - (thickness * 0.5f);
            },
            color);
    }

    /// <summary>
    /// Takes the largest signed distance to the edge lines, which is negative only for a point
    /// inside all of them: the shaft's middle (64, 93) gives -24, from its left and right sides.
    /// The points must be convex and counter-clockwise, because the outward normal is the edge
    /// turned to its right, and neighbouring points must differ or the edge has no direction.
    /// Beyond a corner the result is less than the true distance, so a grown outline keeps pointed
    /// corners.
    /// </summary>
    private static float PolygonDistanceCcw(Vector2 p, Vector2[] points)
    {
        var d = float.MinValue;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var edge = Vector2.Normalize(b - a);
            var outward = new Vector2(edge.Y, -edge.X);
            d = MathF.Max(d, Vector2.Dot(p - a, outward));
        }

        return d;
    }
}
