using System.Numerics;

namespace Keldra.Tools;

/// <summary>Midpoints, bearings, progress fractions and the signed shortest turn between angles.</summary>
public static class Calculate
{
    public static Vector3 Midpoint(Vector3 current, Vector3 target) => current + ((target - current) * 0.5f);

    public static float Midpoint(float current, float target) => current + ((target - current) * 0.5f);

    /// <summary>
    /// The bearing of <paramref name="to"/> seen from <paramref name="from"/> in degrees: 0 along +y,
    /// 90 along +x, clockwise; the result lies in [−90, 270].
    /// </summary>
    public static float AngleBetween(Vector2 from, Vector2 to) => 90f + (MathF.Atan2(to.Y - from.Y, to.X - from.X) * -57.29578f);

    /// <summary>
    /// How far <paramref name="current"/> is from <paramref name="from"/> to <paramref name="to"/>: 0 at
    /// <paramref name="from"/>, 1 at <paramref name="to"/>, not clamped. The ends must differ.
    /// </summary>
    public static float PercentDone(float from, float current, float to) => 1f - ((to - current) / (to - from));

    /// <summary>
    /// For angles in [0, 360), the signed shortest turn from <paramref name="b"/> to
    /// <paramref name="a"/> in degrees: 350 and 10 give −20, 10 and 350 give 20.
    /// </summary>
    public static float Dist360(float a, float b)
    {
        if (MathF.Abs(a - b) <= 180f)
        {
            return a - b;
        }

        return a >= b ? a - 360f - b : a - (b - 360f);
    }
}
