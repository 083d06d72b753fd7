using System.Numerics;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Scene;

/// <summary>
/// A transform keeps its world values until something they depend on changes, and refreshes
/// only what is read. Whatever the order of changes and reads, every world value read must have
/// the bits of the same value worked out afresh from the local values up the parent chain.
/// </summary>
public sealed class TransformCacheTests
{
    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    public void World_values_match_a_fresh_computation_after_any_changes_and_reads(int seed)
    {
        var world = TestWorld.Create();
        var random = new WorldRandom(seed);
        var root = world.CreateObject("root").Transform;
        var car = world.CreateObject("car", root).Transform;
        var model = world.CreateObject("model", car).Transform;
        var body = world.CreateObject("body", model).Transform;
        var wheel = world.CreateObject("wheel", body).Transform;
        var smoke = world.CreateObject("smoke", model).Transform;
        var ball = world.CreateObject("ball", root).Transform;
        Transform[] all = [root, car, model, body, wheel, smoke, ball];

        for (var step = 0; step < 3000; step++)
        {
            var t = all[random.Range(0, all.Length)];
            switch (random.Range(0, 9))
            {
                case 0:
                    t.LocalPosition = Vector(random);
                    break;
                case 1:
                    t.LocalRotation = Turn(random);
                    break;
                case 2:
                    t.LocalScale = random.Range(0, 2) == 0 ? Vector3.One : Vector(random);
                    break;
                case 3:
                    t.Position = Vector(random);
                    break;
                case 4:
                    t.Rotation = Turn(random);
                    break;
                case 5:
                    t.SetPositionAndRotation(Vector(random), Turn(random));
                    break;
                case 6:
                    // A new parent among the others, never a descendant; now and then none.
                    var parent = all[random.Range(0, all.Length)];
                    if (!parent.IsChildOf(t))
                    {
                        t.SetParent(random.Range(0, 4) == 0 ? null : parent, worldPositionStays: random.Range(0, 2) == 0);
                    }

                    break;
                default:
                    // Reads leave some values fresh and others stale before the next change.
                    Read(all[random.Range(0, all.Length)], random.Range(0, 5));
                    break;
            }

            // One value of one transform: reading them all would leave nothing stale.
            AssertFresh(all[random.Range(0, all.Length)], random.Range(0, 4));
        }
    }

    private static void Read(Transform t, int what) => _ = what switch
    {
        0 => t.Position,
        1 => Vector3.Transform(Vector3.UnitZ, t.Rotation),
        2 => t.LocalToWorld.Translation,
        3 => t.InverseTransformPoint(Vector3.One),
        _ => t.TransformDirection(Vector3.UnitX),
    };

    private static void AssertFresh(Transform t, int what)
    {
        var matrix = Fresh(t);
        Matrix4x4.Invert(matrix, out var inverse);
        switch (what)
        {
            case 0:
                Assert.Equal(Bits(matrix.Translation), Bits(t.Position));
                break;
            case 1:
                Assert.Equal(Bits(FreshRotation(t)), Bits(t.Rotation));
                break;
            case 2:
                Assert.Equal(Bits(matrix), Bits(t.LocalToWorld));
                break;
            default:
                Assert.Equal(Bits(inverse), Bits(t.WorldToLocal));
                break;
        }
    }

    private static Matrix4x4 Fresh(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Fresh(t.Parent);
    }

    private static Quaternion FreshRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(FreshRotation(t.Parent) * t.LocalRotation);

    // Now and then a signed zero, an infinity or a NaN, which a stale value must not keep.
    private static Vector3 Vector(WorldRandom random) => new(Part(random), Part(random), Part(random));

    private static float Part(WorldRandom random) => random.Range(0, 60) switch
    {
        0 => -0f,
        1 => float.PositiveInfinity,
        2 => float.NaN,
        < 10 => 0f,
        _ => random.Range(-5f, 5f),
    };

    private static Quaternion Turn(WorldRandom random) => random.Range(0, 60) == 0
        ? default
        : Rotation.Euler(random.Range(-180f, 180f), random.Range(-180f, 180f), random.Range(-180f, 180f));

    private static uint[] Bits(Matrix4x4 m)
    {
        var bits = new uint[16];
        for (var i = 0; i < 16; i++)
        {
            bits[i] = BitConverter.SingleToUInt32Bits(m[i / 4, i % 4]);
        }

        return bits;
    }

    private static (uint, uint, uint) Bits(Vector3 v) =>
        (BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y), BitConverter.SingleToUInt32Bits(v.Z));

    private static (uint, uint, uint, uint) Bits(Quaternion q) =>
        (BitConverter.SingleToUInt32Bits(q.X), BitConverter.SingleToUInt32Bits(q.Y), BitConverter.SingleToUInt32Bits(q.Z), BitConverter.SingleToUInt32Bits(q.W));
}
