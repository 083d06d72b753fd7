/*
 * Pins down the conversion helpers with literal inputs and exact expected outputs: ordinals,
 * vector arrays, screen fractions, transform positions, and the parsing of digits and tags. Most
 * cases need no world at all. The screen test builds one and makes it current, because the helper
 * takes only the point and has to find the screen size elsewhere. The parsing tests come in pairs,
 * one for accepted text and one for text that must throw.
 */
using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;

namespace TapRally.Game.Tests.Tools;

public class ConversionTests
{
    /// <summary>
    /// The last digit picks the suffix unless the last two digits are 11 to 13: 21 gives 21st, but
    /// 111 gives 111th and 1012 gives 1012th. Zero and negative numbers come back without a suffix.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(23, "23rd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(113, "113th")]
    [InlineData(255, "255th")]
    [InlineData(256, "256th")]
    [InlineData(1001, "1001st")]
    [InlineData(1012, "1012th")]
    [InlineData(0, "0")]
    [InlineData(-1, "-1")]
    [InlineData(-21, "-21")]
    public void ToOrdinal_suffixes_positive_numbers_only(int num, string expected) => Assert.Equal(expected, num.ToOrdinal());

    [Fact]
    public void Vector_array_conversions_make_new_arrays_and_drop_or_zero_z()
    {
        var v3 = new[] { new Vector3(1f, 2f, 3f), new Vector3(-4f, 5f, -6f) };
        Assert.Equal([new Vector2(1f, 2f), new Vector2(-4f, 5f)], v3.ToVector2());

        var v2 = new[] { new Vector2(7f, 8f) };
        var back = v2.ToVector3();
        Assert.Equal([new Vector3(7f, 8f, 0f)], back);
        Assert.Empty(Array.Empty<Vector2>().ToVector3());
    }

    [Fact]
    public void ToScreenPercentage_divides_by_the_screen_size_and_ignores_z()
    {
        // Width and height differ so that swapped divisors would show: 100 / 400 is 0.25 and 600 /
        // 800 is 0.75.
        var world = new World(new WorldOptions { ScreenWidth = 400, ScreenHeight = 800 });
        using var ambient = world.MakeCurrent();

        Assert.Equal(new Vector2(0.25f, 0.75f), new Vector2(100f, 600f).ToScreenPercentage());
        Assert.Equal(new Vector2(1f, 0f), new Vector3(400f, 0f, 99f).ToScreenPercentage());
    }

    [Fact]
    public void ToVector3s_reads_world_positions()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var child = world.CreateObject("child", parent.Transform);
        // Under a parent at x = 10 this local offset becomes (11, 2, 3) in the world, so reading
        // local positions would fail the test.
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);

        Assert.Equal([new Vector3(10f, 0f, 0f), new Vector3(11f, 2f, 3f)], new[] { parent.Transform, child.Transform }.ToVector3s());
    }

    [Theory]
    [InlineData('0', 0)]
    [InlineData('7', 7)]
    [InlineData('9', 9)]
    public void CharToInt_reads_decimal_digits(char c, int expected) => Assert.Equal(expected, Keldra.Tools.Convert.CharToInt(c));

    [Theory]
    [InlineData('a')]
    [InlineData('-')]
    [InlineData('٣')] // a digit of another script is not a decimal digit here
    public void CharToInt_rejects_other_characters(char c) => Assert.Throws<FormatException>(() => Keldra.Tools.Convert.CharToInt(c));

    /// <summary>
    /// The letters may stand in any order, as "tire" and "rite" show, or be absent. Blanks and a
    /// sign may come before the digits.
    /// </summary>
    [Theory]
    [InlineData("tier3", 3)]
    [InlineData("tier 12", 12)]
    [InlineData("  tire -4 ", -4)]
    [InlineData("rite+7", 7)]
    [InlineData("42", 42)]
    public void TagToInt_drops_the_tag_letters_and_parses_the_rest(string tag, int expected) => Assert.Equal(expected, Keldra.Tools.Convert.TagToInt(tag));

    /// <summary>
    /// "tier" leaves no digits, "tierx3" and "level3" leave letters that do not belong to the tag,
    /// and "tier3.5" leaves a number that is not whole.
    /// </summary>
    [Theory]
    [InlineData("tier")]
    [InlineData("tierx3")]
    [InlineData("level3")]
    [InlineData("tier3.5")]
    public void TagToInt_reports_a_format_error_for_anything_else(string tag) =>
        Assert.Throws<FormatException>(() => Keldra.Tools.Convert.TagToInt(tag));
}
