using System.Globalization;
using System.Numerics;
using TapRally.Engine;

namespace Keldra.Tools;

/// <summary>Conversions between vector arrays, screen fractions and ordinal numbers.</summary>
public static class ConversionExtensionMethods
{
    // Places and levels are small numbers; their ordinals are made once so that a ranking that
    // relabels its cars several times a second builds no text.
    private const int CachedOrdinals = 256;

    private static readonly string[] OrdinalCache = BuildOrdinalCache();

    /// <summary>A new array of the (x, y) of each element; z is dropped.</summary>
    public static Vector2[] ToVector2(this Vector3[] V3s)
    {
        var result = new Vector2[V3s.Length];
        for (var i = 0; i < V3s.Length; i++)
        {
            result[i] = new Vector2(V3s[i].X, V3s[i].Y);
        }

        return result;
    }

    /// <summary>A new array of (x, y, 0) for each element.</summary>
    public static Vector3[] ToVector3(this Vector2[] V2s)
    {
        var result = new Vector3[V2s.Length];
        for (var i = 0; i < V2s.Length; i++)
        {
            result[i] = new Vector3(V2s[i], 0f);
        }

        return result;
    }

    /// <summary>A screen position in pixels as fractions of the screen's width and height (of the world being stepped).</summary>
    public static Vector2 ToScreenPercentage(this Vector2 mousePos)
    {
        var screen = World.Ambient.Screen;
        return new Vector2(mousePos.X / screen.Width, mousePos.Y / screen.Height);
    }

    /// <summary>As <see cref="ToScreenPercentage(Vector2)"/>; z is ignored.</summary>
    public static Vector2 ToScreenPercentage(this Vector3 mousePos) => new Vector2(mousePos.X, mousePos.Y).ToScreenPercentage();

    /// <summary>A new array of the world position of each transform.</summary>
    public static Vector3[] ToVector3s(this Transform[] transforms)
    {
        var result = new Vector3[transforms.Length];
        for (var i = 0; i < transforms.Length; i++)
        {
            result[i] = transforms[i].Position;
        }

        return result;
    }

    /// <summary>
    /// The number with its English ordinal suffix ("1st", "2nd", "3rd", "4th", "11th", "21st"); zero
    /// and negative numbers get no suffix.
    /// </summary>
    public static string ToOrdinal(this int num) =>
        num is >= 0 and < CachedOrdinals ? OrdinalCache[num] : BuildOrdinal(num);

    private static string BuildOrdinal(int num)
    {
        var digits = num.ToString(CultureInfo.InvariantCulture);
        if (num <= 0)
        {
            return digits;
        }

        var r100 = num % 100;
        var r10 = num % 10;
        var suffix = r100 is 11 or 12 or 13 ? "th"
            : r10 == 3 ? "rd"
            : r10 == 2 ? "nd"
            : r10 == 1 ? "st"
            : "th";
        return digits + suffix;
    }

    private static string[] BuildOrdinalCache()
    {
        var cache = new string[CachedOrdinals];
        for (var i = 0; i < cache.Length; i++)
        {
            cache[i] = BuildOrdinal(i);
        }

        return cache;
    }
}
