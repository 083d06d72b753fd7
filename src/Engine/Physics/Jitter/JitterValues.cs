using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace TapRally.Engine.Physics;

/// <summary>
/// Jitter's vectors and quaternions read into ours field by field: the same floats as Jitter's
/// own conversions, which are calls the runtime does not always inline, on paths that the cars
/// take every physics step (their ground rays, their balls' poses and velocities).
/// </summary>
internal static class JitterValues
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Of(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Of(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
