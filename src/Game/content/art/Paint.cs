using System.Numerics;
using TapRally.Engine;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Content;

/// <summary>
/// Paints shapes into a texture with soft (one-pixel) edges: the game's pictures are drawn in
/// code with it. Coordinates are pixels with the origin at the bottom left.
/// </summary>
public sealed class Paint
{
    private readonly Texture2D _texture;

    public Paint(Texture2D texture)
    {
        _texture = texture;
    }

    /// <summary>Paints every pixel whose centre is inside the shape given by its signed distance (negative inside).</summary>
    public void Shape(Func<Vector2, float> signedDistance, Color color)
    {
        var pixels = _texture.Pixels;
        for (var y = 0; y < _texture.Height; y++)
        {
            for (var x = 0; x < _texture.Width; x++)
            {
                var d = signedDistance(new Vector2(x + 0.5f, y + 0.5f));
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var i = ((y * _texture.Width) + x) * 4;
                Blend(pixels, i, color, coverage);
            }
        }

        _texture.MarkChanged();
    }

    public void Circle(Vector2 centre, float radius, Color color) => Shape(p => Vector2.Distance(p, centre) - radius, color);

    public void Ring(Vector2 centre, float radius, float thickness, Color color) =>
        Shape(p => MathF.Abs(Vector2.Distance(p, centre) - radius) - (thickness * 0.5f), color);

    /// <summary>A thick segment with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Shape(p => SegmentDistance(p, a, b) - (thickness * 0.5f), color);

    /// <summary>A convex polygon given counter-clockwise.</summary>
    public void Polygon(Vector2[] points, Color color) => Shape(p => PolygonDistance(p, points), color);

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static float PolygonDistance(Vector2 p, Vector2[] points)
    {
        // Largest signed distance to the edges' lines: exact inside, a close bound outside.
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

    private static void Blend(byte[] pixels, int i, Color color, float coverage)
    {
        var a = color.A * coverage;
        var dstA = pixels[i + 3] / 255f;
        var outA = a + (dstA * (1f - a));
        if (outA <= 0f)
        {
            return;
        }

        for (var c = 0; c < 3; c++)
        {
            var src = c == 0 ? color.R : c == 1 ? color.G : color.B;
            var dst = pixels[i + c] / 255f;
            pixels[i + c] = (byte)MathF.Round(Math.Clamp(((src * a) + (dst * dstA * (1f - a))) / outA, 0f, 1f) * 255f);
        }

        pixels[i + 3] = (byte)MathF.Round(Math.Clamp(outA, 0f, 1f) * 255f);
    }
}
