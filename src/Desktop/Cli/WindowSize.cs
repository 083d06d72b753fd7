/*
 * Holds a window size and converts it to and from its command-line text. TryParse checks the shape
 * first and the range second, so each failure gets its own message.
 */
using System.Globalization;

namespace TapRally.Desktop.Cli;

/// <summary>A window size in screen pixels, written WIDTHxHEIGHT on the command line.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public const int MinimumSide = 64;

    public const int MaximumSide = 16384;

    public static WindowSize Default => new(540, 960);

    /// <summary>Reads "540x960"; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(string text, out WindowSize size, out string error)
    {
        size = default;
        var parts = text.Trim().Split('x', 'X');
        // NumberStyles.None takes digits only, so "-540x960" and "540 x 960" fail, as does
        // "540x960x2" with its three parts.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            error = $"--size: expected WIDTHxHEIGHT such as 540x960, got '{text}'";
            return false;
        }

        // Both limits are allowed: 64x16384 passes, 63x960 does not.
        if (width is < MinimumSide or > MaximumSide || height is < MinimumSide or > MaximumSide)
        {
            error = $"--size: each side must be {MinimumSide} to {MaximumSide} pixels, got '{text}'";
            return false;
        }

        size = new WindowSize(width, height);
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Replaces the record's default text with the form TryParse reads back.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
