/*
 * Compares Transform.ComposeLocal and Transform.Multiply with plain System.Numerics matrix
 * products, entry by entry on raw bits. Products and the * operator give the reference, while
 * Composed wraps the shortcut under test. Inputs are a table of edge cases plus random values from
 * seeded generators, so a run repeats exactly, but adding or reordering a draw changes every later
 * case in that test.
 */
using System.Numerics;

namespace TapRally.Engine.Tests.Scene;

/// <summary>
/// The transform builds its matrices by shortcuts; every transform's world values replay bit for
/// bit only if each shortcut gives exactly the bits of the matrix products it stands for.
/// </summary>
public sealed class TransformShortcutTests
{
    /// <summary>
    /// Covers signed zeros, subnormals such as 1e-40, a scale of 3e38 close to the float maximum,
    /// infinities and NaN. Normalising the default quaternion works on a zero length, so that row
    /// feeds NaN in through the rotation.
    /// </summary>
    public static TheoryData<Vector3, Quaternion, Vector3> SpecialLocals => new()
    {
        { Vector3.One, Quaternion.Identity, Vector3.Zero },
        { Vector3.One, Quaternion.Identity, new Vector3(-0f, 0f, -0f) },
        { Vector3.One, new Quaternion(-0f, 0.7071068f, -0f, 0.7071068f), new Vector3(1f, -0f, 2f) },
        { new Vector3(-2f, 0f, -0f), Quaternion.Normalize(new Quaternion(0.1f, -0.2f, 0.3f, 0.9f)), new Vector3(5f, 6f, 7f) },
        { new Vector3(1e-30f, 1e-30f, -1e-30f), Quaternion.Normalize(new Quaternion(0.3f, 0.1f, -0.4f, 0.2f)), new Vector3(1e-40f, -1e-40f, 0f) },
        { new Vector3(3e38f, 1f, 1f), Quaternion.Normalize(new Quaternion(0.3f, 0.1f, -0.4f, 0.2f)), Vector3.Zero },
        { new Vector3(float.PositiveInfinity, 1f, 1f), Quaternion.Identity, Vector3.Zero },
        { Vector3.One, Quaternion.Identity, new Vector3(float.NegativeInfinity, 0f, 0f) },
        { Vector3.One, Quaternion.Normalize(default), Vector3.One },
        { Vector3.One, new Quaternion(float.NaN, 0f, 0f, 1f), Vector3.One },
        { new Vector3(float.NaN, 1f, 1f), Quaternion.Identity, Vector3.One },
        { Vector3.One, Quaternion.Identity, new Vector3(0f, float.NaN, 0f) },
    };

    [Theory]
    [MemberData(nameof(SpecialLocals))]
    public void Local_matrix_has_the_bits_of_the_products_at_zeros_and_limits(Vector3 scale, Quaternion rotation, Vector3 position) =>
        Assert.Equal(Bits(Products(scale, rotation, position)), Bits(Composed(scale, rotation, position)));

    [Fact]
    public void Local_matrix_has_the_bits_of_the_products_for_random_values()
    {
        var random = new WorldRandom(21);
        for (var i = 0; i < 20000; i++)
        {
            // Unit scales as most objects have, signed zeros, and values across many magnitudes.
            var scale = i % 3 == 0 ? Vector3.One : new Vector3(Pick(random), Pick(random), Pick(random));
            var q = new Quaternion(Pick(random), Pick(random), Pick(random), Pick(random));
            // Every fourth rotation stays unnormalised, so the shortcut cannot rely on unit
            // length. Combined with the unit scale on every third case, both occur together
            // whenever i is a multiple of 12.
            var rotation = i % 4 == 0 ? q : Quaternion.Normalize(q);
            var position = new Vector3(Pick(random), Pick(random), Pick(random));
            Assert.Equal(Bits(Products(scale, rotation, position)), Bits(Composed(scale, rotation, position)));
        }
    }

    [Fact]
    public void Rows_of_a_product_have_the_bits_of_the_matrix_product()
    {
        var random = new WorldRandom(22);
        float[] specials = [0f, -0f, 1f, -1f, float.PositiveInfinity, float.NegativeInfinity, float.NaN, 1e-40f, 3e38f];
        for (var i = 0; i < 20000; i++)
        {
            // Mostly ordinary entries; every fourth matrix pair carries some special values too.
            var left = Random(random, i % 4 == 0 ? specials : null);
            // The left matrix gets specials at remainder 0 and the right at remainder 1, so they
            // never meet in one pair, and half of the pairs draw nothing from the list.
            var right = Random(random, i % 4 == 1 ? specials : null);
            // Starts zeroed, so an entry that Multiply failed to write would stay 0 and differ
            // from any nonzero reference entry.
            var rows = default(Matrix4x4);
            Transform.Multiply(left, right, ref rows);
            Assert.Equal(Bits(left * right), Bits(rows));
        }
    }

    private static Matrix4x4 Random(WorldRandom random, float[]? specials)
    {
        var m = default(Matrix4x4);
        for (var i = 0; i < 16; i++)
        {
            // About a quarter of the entries come from the list when one is given. With null the
            // first test short-circuits and no extra number is drawn. The integer Range must
            // exclude its upper bound for Length to be a valid limit here.
            m[i / 4, i % 4] = specials is not null && random.Range(0, 4) == 0 ? specials[random.Range(0, specials.Length)] : Pick(random);
        }

        return m;
    }

    private static Matrix4x4 Composed(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = default(Matrix4x4);
        Transform.ComposeLocal(scale, rotation, position, ref m);
        return m;
    }

    /// <summary>
    /// System.Numerics transforms row vectors, so the leftmost matrix acts first: scale, then
    /// rotation, then translation. Swapping factors would change the reference.
    /// </summary>
    private static Matrix4x4 Products(Vector3 scale, Quaternion rotation, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// A third of the draws are signed zeros. The last arm scales by powers from 2^-60 to 2^59, so
    /// sums often mix terms of very different size, where a changed order of additions shows in the
    /// rounding.
    /// </summary>
    private static float Pick(WorldRandom random) => random.Range(0, 6) switch
    {
        0 => 0f,
        1 => -0f,
        2 => random.Range(-1f, 1f),
        3 => random.Range(-1000f, 1000f),
        4 => random.Range(-1f, 1f) * 1e-20f,
        _ => random.Range(-1f, 1f) * MathF.Pow(2f, random.Range(-60, 60)),
    };

    /// <summary>
    /// Flattens row by row, so index 6 is row 1, column 2. Comparing bits tells 0 from -0, which
    /// float equality treats as the same.
    /// </summary>
    private static uint[] Bits(Matrix4x4 m)
    {
        var bits = new uint[16];
        for (var i = 0; i < 16; i++)
        {
            bits[i] = BitConverter.SingleToUInt32Bits(m[i / 4, i % 4]);
        }

        return bits;
    }
}
