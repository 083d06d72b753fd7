using System.Reflection;
using JitterWorld = Jitter2.World;

namespace TapRally.Engine.Physics;

/// <summary>
/// Starts the broad phase's list of overlapping pairs small.
/// </summary>
/// <remarks>
/// Jitter keeps that list in a hash set that starts at 16,384 slots (128 KB), and its narrow phase
/// walks every slot each step, however few pairs are listed: some 40 µs of a race's 160 µs step,
/// where a race of 8 cars lists about 40 pairs and one of 32 cars about 300. The set grows on its
/// own (straight to its usual size, once half of the slots are taken), so a world starts it at
/// <see cref="StartSlots"/> and pays for the big set only when that many bodies crowd together.
/// Jitter offers no setting for this: the set is replaced through reflection on the fields of the
/// Jitter version this project pins. Should they ever be missing, the set stays as Jitter made it
/// (a slower step, never a wrong one), and a test fails to say so.
/// </remarks>
internal static class BroadPhasePairs
{
    /// <summary>Slots the set starts with: a power of two, as Jitter's hashing needs.</summary>
    public const int StartSlots = 1024;

    private static readonly FieldInfo? SetField =
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? SlotsField = SetField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    /// <summary>Gives a new world's empty pair set <see cref="StartSlots"/> slots; whether it could.</summary>
    public static bool StartSmall(JitterWorld world)
    {
        var set = SetField?.GetValue(world.DynamicTree);
        if (set is null || SlotsField?.GetValue(set) is not Array slots || slots.Length <= StartSlots || world.DynamicTree.HashSetInfo.Count != 0)
        {
            return false;
        }

        SlotsField.SetValue(set, Array.CreateInstance(slots.GetType().GetElementType()!, StartSlots));
        return true;
    }
}
