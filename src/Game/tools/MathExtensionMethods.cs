using System.Numerics;
using TapRally.Engine;

namespace Keldra.Tools;

/// <summary>Parity, angle and vector conversions, rounding to hundredths and path length.</summary>
/// <remarks>Every formula is single precision, as the callers expect.</remarks>
public static class MathExtensionMethods
{
    /// <summary>True when the lowest bit is clear: 0 and negative even numbers are even.</summary>
    public static bool IsEven(this int number) => (number & 1) == 0;

    /// <summary>
    /// True when the remainder by 2 is 1. The remainder takes the sign of <paramref name="number"/>,
    /// so this holds for positive odd numbers only and is false for every negative number.
    /// </summary>
    public static bool IsOdd(this int number) => number % 2 == 1;

    /// <summary>The unit vector at <paramref name="angle"/> degrees clockwise from +y: 0 gives (0, 1), 90 gives (1, 0).</summary>
    public static Vector2 ToVector(this float angle)
    {
        var radians = angle * MathX.Deg2Rad;
        return new Vector2(MathF.Sin(radians), MathF.Cos(radians));
    }

    /// <summary>(v.x, <paramref name="yPos"/>, v.y): a plane vector laid on the ground at a height.</summary>
    public static Vector3 ToVector3XZ(this Vector2 v, float yPos) => new(v.X, yPos, v.Y);

    /// <summary>(v.x, v.z): the ground-plane part of a vector.</summary>
    public static Vector2 ToXZ(this Vector3 v) => new(v.X, v.Z);

    /// <summary>(v.x, 0, v.y): a plane vector laid on the ground.</summary>
    public static Vector3 ToXZ(this Vector2 v) => new(v.X, 0f, v.Y);

    public static Vector3 SetYPos(this Vector3 v, float yPos) => new(v.X, yPos, v.Z);

    /// <summary>Each component above 180 loses 360; components below −180 are left as they are.</summary>
    public static Vector3 To180(this Vector3 angle) =>
        new(angle.X > 180f ? angle.X - 360f : angle.X, angle.Y > 180f ? angle.Y - 360f : angle.Y, angle.Z > 180f ? angle.Z - 360f : angle.Z);

    /// <summary>One correction by a full turn toward [−180, 180]: 190 gives −170, −190 gives 170, but 540 gives 180 and 720 gives 360.</summary>
    public static float To180(this float angle)
    {
        if (angle > 180f)
        {
            return angle - 360f;
        }

        return angle < -180f ? angle + 360f : angle;
    }

    /// <summary>Rounds to hundredths; an exact half of a hundredth goes to the even neighbour (12.5 hundredths give 0.12).</summary>
    public static float TwoDecimals(this float number) => MathF.Round(number * 100f, MidpointRounding.ToEven) * 0.01f;

    /// <summary>Length of the polyline through <paramref name="points"/>; 0 for fewer than two points.</summary>
    public static float CombinedDistance(this Vector3[] points)
    {
        var sum = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            sum += Vector3.Distance(points[i - 1], points[i]);
        }

        return sum;
    }
}
