using System.Globalization;

namespace Keldra.Tools;

/// <summary>Number parsing of digits and of numbered tags ("tier3" gives 3).</summary>
public static class Convert
{
    private static readonly char[] TagPrefixCharacters = ['t', 'i', 'e', 'r', ' '];

    /// <summary>The value of a decimal digit; any other character is a <see cref="FormatException"/>.</summary>
    public static int CharToInt(char convertee) =>
        convertee is >= '0' and <= '9' ? convertee - '0' : throw new FormatException($"'{convertee}' is not a decimal digit");

    /// <summary>
    /// Drops every leading 't', 'i', 'e', 'r' and space, then parses the rest as a decimal 32-bit
    /// integer (optional sign, surrounding white space allowed); anything else is a
    /// <see cref="FormatException"/> (an out-of-range number an <see cref="OverflowException"/>).
    /// </summary>
    public static int TagToInt(string convertee) =>
        int.Parse(convertee.TrimStart(TagPrefixCharacters), NumberStyles.Integer, CultureInfo.InvariantCulture);
}
