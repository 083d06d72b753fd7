using System.Numerics;
using RColor = Raylib_cs.Color;

namespace TapRally.Desktop.Rendering;

/// <summary>The one place that turns the engine's math and colour types into raylib's.</summary>
internal static class RaylibConvert
{
    public static RColor ToRaylib(this TapRally.Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// raylib's matrix layout is the transpose of System.Numerics' (column vectors against row
    /// vectors); every matrix handed to a raylib call that takes a Matrix goes through here.
    /// </summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>A point in pixels with the origin at the bottom left to raylib's top-left screen space.</summary>
    public static Vector2 ToTopLeft(Vector2 bottomLeft, int screenHeight) => new(bottomLeft.X, screenHeight - bottomLeft.Y);
}
